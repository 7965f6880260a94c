/*
 * Covers the start of the game up to the point where play can begin, and what has to survive into
 * the next run. A TestGame boots the real managers on a data folder and moves time by simulated
 * frames, so durations here are game seconds, not clock time. LoadingManager counts the loading
 * steps down and moves through its phases, then GameManager raises BootCompleted. Tests about
 * saved progress boot two games in turn on one folder, and FlushTests reads the store from disk
 * while the game is still running.
 */
using System.Security.Cryptography;
using System.Text;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Core;

public class BootTests
{
    [Fact]
    public void FreshInstallBootsWithFirstRunValuesAndTheManagerPhaseRunsOnce()
    {
        using var game = new TestGame();
        int completions = 0;
        // The handler goes in between construction and BootFully, so it cannot miss the event. The
        // extra second below would expose a completion raised twice.
        GameManager.instance.BootCompleted += () => completions++;
        game.BootFully();
        game.RunFor(1);
        Assert.Equal(1, completions);
        Assert.Equal(3, LoadingManager.instance.Phase);
        Assert.Equal(0, LoadingManager.instance.loadCount);
        var user = UserDataManager.instance;
        Assert.Equal(100, user.Gold);
        Assert.Equal(0, GameManager.instance.Key);
        Assert.Equal(1, user.EquipChId);
        Assert.Equal(1, user.EquipHammerId);
        Assert.True(game.Platform.KeptAwake);
        Assert.Equal(60, game.Platform.TargetFrameRate);
        Assert.False(UIManager.instance.m_gameLoading.activeSelf);
        // A complaint that there is no stage is tolerated here; any other logged error fails the
        // test.
        Assert.DoesNotContain(game.Host.Logger.Errors, e => !e.StartsWith("StageManager: there is no stage"));
    }

    [Fact]
    public void BootTakesAboutThreeSecondsAfterTheManagersLoad()
    {
        using var game = new TestGame();
        // Phase 3 marks the end of the managers' loading, so the time measured from here is just
        // the rest of the boot.
        game.RunUntil(() => LoadingManager.instance.Phase == 3, 5);
        double start = game.Host.GameSeconds;
        game.BootFully();
        Assert.InRange(game.Host.GameSeconds - start, 2.95, 3.1);
    }

    [Fact]
    public void ProgressCarriesOverToTheNextRun()
    {
        var dir = Directory.CreateTempSubdirectory("prophide-carry").FullName;
        try
        {
            using (var first = new TestGame(dir))
            {
                first.BootFully();
                UserDataManager.instance.AddGoldDrop(250);
            }
            using var second = new TestGame(dir);
            second.BootFully();
            // The first-run gold of 100 plus the drop of 250.
            Assert.Equal(350, UserDataManager.instance.Gold);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void VibratePulsesAtMostOncePerTenthOfASecondAndNotWhenSwitchedOff()
    {
        using var game = new TestGame();
        game.BootFully();
        var gm = GameManager.instance;
        UserDataManager.instance.SaveVibrate(true);
        // Passes one frame of the given length, which sets the time between pulses exactly.
        void Advance(double s) => game.Scene.Frame(s);
        gm.Vibrate(2);
        Assert.Equal(new[] { 2 }, game.Platform.Haptics);
        Advance(0.05);
        gm.Vibrate(1);
        Assert.Single(game.Platform.Haptics);
        // This brings the time since the pulse to 0.05 + 0.05 = 0.1 s. The limit must be exceeded,
        // not just reached, so the next request is still refused.
        Advance(0.05);
        gm.Vibrate(1); // exactly 0.1 s after the pulse
        Assert.Single(game.Platform.Haptics);
        // Now 0.16 s have passed since the pulse that went through. The request refused at 0.1 s
        // must not have restarted the wait, or just 0.06 s would count and this one would fail
        // too.
        Advance(0.06);
        gm.Vibrate(3);
        Assert.Equal(new[] { 2, 3 }, game.Platform.Haptics);
        float last = gm.m_prevVibrateTIme;
        UserDataManager.instance.SaveVibrate(false);
        Advance(1);
        gm.Vibrate(1);
        // A request made while vibration is off leaves the time stamp alone, so it cannot delay a
        // pulse after switching on again.
        Assert.Equal(last, gm.m_prevVibrateTIme);
        Assert.Equal(2, game.Platform.Haptics.Count);

        // A long run's pulses: the headless platform keeps the last ones, and a pulse costs nothing.
        UserDataManager.instance.SaveVibrate(true);
        // Steps of 0.2 s clear the limit each time, so ten pulses join the earlier two to make 12.
        for (int i = 0; i < 10; i++) { Advance(0.2); gm.Vibrate(3); }
        Assert.Equal(12, game.Platform.Haptics.Count);
        long bytes = Allocations.BestOfRounds(() =>
        {
            for (int i = 0; i < 100; i++) game.Platform.Haptic(1 + i % 3);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(HeadlessPlatform.HapticsKept, game.Platform.Haptics.Count);
        // The strengths run 1 + i % 3, so i = 97, 98 and 99 give 2, 3 and 1. Finding them at the
        // end shows that the oldest entries are dropped, not the newest.
        Assert.Equal(new[] { 2, 3, 1 }, game.Platform.Haptics.TakeLast(3));
    }

    [Fact]
    public void DelayRunsItsActionOnceAfterGameTime()
    {
        using var game = new TestGame();
        game.BootFully();
        int runs = 0;
        GameManager.instance.Delay(0.5f, () => runs++);
        // 0.45 s is short of the delay and the next 0.1 s passes it. The further second would show
        // a repeated run.
        game.RunFor(0.45);
        Assert.Equal(0, runs);
        game.RunFor(0.1);
        game.RunFor(1);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(5, 7)] // stage 6 is an event stage: boot resumes past it
    public void BootResumesAfterTheSavedStageSkippingAnEventStageNext(int savedStage, int builtStage)
    {
        var dir = Directory.CreateTempSubdirectory("prophide-resume").FullName;
        try
        {
            using (var first = new TestGame(dir))
            {
                first.BootFully();
                // SaveStage stores the current number, so setting it first stands in for playing
                // that far. On the next boot PlayStage still holds the saved number while
                // CurrentStageNo is the stage built from it: 4 leads to 5, but 5 leads past the
                // event stage to 7.
                StageManager.instance.CurrentStageNo = savedStage;
                UserDataManager.instance.SaveStage();
            }
            using var second = new TestGame(dir);
            second.BootFully();
            Assert.Equal(savedStage, UserDataManager.instance.PlayStage);
            Assert.Equal(builtStage, StageManager.instance.CurrentStageNo);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALoadingStepThatReportsTwiceDoesNotRunTheStartUpAgain()
    {
        using var game = new TestGame();
        int starts = 0;
        game.RunUntil(() => LoadingManager.instance.Phase == 3, 5);
        GameManager.instance.BootCompleted += () => starts++;
        game.BootFully();
        // A late second report from a manager's step after the count has reached zero.
        typeof(LoadingManager).GetMethod("LoadComplete", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
            .Invoke(LoadingManager.instance, null);
        // Four seconds outlast the roughly three that boot needs after loading, so a start-up set
        // off again by the extra report would finish in time to be counted. The load count must
        // also stay at 0 and not drop below it.
        game.RunFor(4);
        Assert.Equal(1, starts);
        Assert.Equal(0, LoadingManager.instance.loadCount);
        Assert.True(game.Host.Logger.Contains("reported back more than once"));
    }

    [Fact]
    public void InitGameDrawsAMultiplierFromTwoToFour()
    {
        using var game = new TestGame();
        var seen = new HashSet<int>();
        // With 200 even draws from three values, missing one of them is practically impossible, so
        // the exact set can be compared.
        for (int i = 0; i < 200; i++) { GameManager.instance.InitGame(); seen.Add(GameManager.instance.GoldDoubleValue); }
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void UnwritableDataFolderAndMissingContentAreClearFatalErrors()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A folder cannot be created beneath a regular file, whatever rights the user has, so
            // this path fails for root as well. Boot reports it by returning false and filling
            // FatalError.
            var blocked = new GameHost(new GameOptions { DataDir = Path.Combine(file, "sub"), ContentDir = TestGame.ShippedContent }, new HeadlessPlatform(), null, new Logger());
            Assert.False(blocked.Boot());
            Assert.Contains("data folder cannot be written", blocked.FatalError);
            var noContent = new GameHost(new GameOptions { DataDir = Path.GetTempPath(), ContentDir = "/nonexistent/content" }, new HeadlessPlatform(), null, new Logger());
            Assert.False(noContent.Boot());
            Assert.Contains("content folder does not exist", noContent.FatalError);
        }
        finally { File.Delete(file); }
    }
}

public class FlushTests
{
    [Fact]
    public void StoredProgressReachesTheDiskWithinASecondWithoutAnExplicitFlush()
    {
        using var game = new TestGame();
        game.BootFully();
        UserDataManager.instance.AddGoldDrop(55);
        Assert.True(game.Scene.Prefs.IsDirty);
        // The margin past the flush interval lets the periodic save come round once without Save
        // or Shutdown being called.
        game.RunFor(GameHost.FlushInterval + 0.1);
        Assert.False(game.Scene.Prefs.IsDirty);
        // What a fresh process would read back, before any shutdown.
        var onDisk = new PrefsStore(Path.Combine(game.DataDir, "prefs.json"));
        Assert.Equal(game.Scene.Prefs.GetString(UserDataManager.GameDataKey), onDisk.GetString(UserDataManager.GameDataKey));
    }
}
