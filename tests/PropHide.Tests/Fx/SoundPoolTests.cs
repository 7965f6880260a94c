/*
 * Checks how the sound manager hands out, takes back and reuses the objects that play sounds. Each
 * test starts from a small effects world and asks the manager for sounds by type, then looks at
 * the returned player, the scene's object count and the manager's per-type lists. Those lists mean
 * different things for the two kinds of sound: a one-shot's player is listed only while idle,
 * whereas a persistent sound's single player stays listed while it plays. Clips come from the
 * sound recipes, resolved through the manager's content table on first use.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Audio;
using PropHide.Game.Core;

namespace PropHide.Tests.Fx;

public class SoundPoolTests
{
    private static (FxWorld, SoundManager) Make()
    {
        var w = new FxWorld();
        var sm = w.Manager<SoundManager>();
        w.Frames(1);
        return (w, sm);
    }

    /// <summary>
    /// A type with no list yet counts as zero, so a sound never played and a one-shot with all its
    /// players out read the same.
    /// </summary>
    private static int Listed(SoundManager sm, SoundType t) => sm.m_soundDictionary.TryGetValue(t, out var l) ? l.Count : 0;

    [Fact]
    public void APersistentSoundRestartsItsOnePlayer()
    {
        var (w, sm) = Make();
        var first = sm.Play(SoundType.XmasBgm);
        w.Run(1);
        // Proves the playback position has moved on, so the zero read after the second Play can
        // only come from a restart.
        Assert.True(first.audioSource.time > 0.9f);
        var second = sm.Play(SoundType.XmasBgm);
        Assert.Same(first, second);
        Assert.Equal(0f, second.audioSource.time);
        Assert.True(second.audioSource.loop);
        Assert.Equal(1, Listed(sm, SoundType.XmasBgm));
    }

    [Fact]
    public void OneShotsOverlapOnTwoPlayersAndComeBackWhenTheyEnd()
    {
        var (w, sm) = Make();
        var a = sm.Play(SoundType.Gold);
        var b = sm.Play(SoundType.Gold);
        Assert.NotSame(a, b);
        Assert.True(a.audioSource.isPlaying && b.audioSource.isPlaying);
        Assert.Equal(0, Listed(sm, SoundType.Gold));
        // The extra 0.1 s lets the manager notice the clips have ended and put both players back.
        w.Run(SoundRecipes.Clip(SoundType.Gold).length + 0.1);
        Assert.Equal(2, Listed(sm, SoundType.Gold));
        Assert.False(a.gameObject.activeSelf);
        // Counted with both players idle, so the next Play must reuse one of them; which one is
        // left open.
        int objects = w.Scene.Objects.Count;
        var c = sm.Play(SoundType.Gold);
        Assert.Contains(c, new[] { a, b });
        Assert.Equal(objects, w.Scene.Objects.Count);
    }

    [Fact]
    public void WarmedPlayersCoverEachOneShotsVoicesAndEachLoopingSoundsOnePlayer()
    {
        var (w, sm) = Make();
        sm.WarmPlayers();
        int objects = w.Scene.Objects.Count;
        // Read from the table rather than written here, so the test follows a change in the
        // content.
        int voices = sm.SoundDatas.Find(d => d.soundType == SoundType.Gold).voices;
        Assert.True(voices > 1, "gold drops several coins at once");
        // No frame runs between these plays, so no gold player can come back. The loop uses up
        // exactly the warmed ones, and one further Play has to build a new object.
        for (int i = 0; i < voices; i++) sm.Play(SoundType.Gold);
        sm.Play(SoundType.Sec10);
        sm.Play(SoundType.Button);
        Assert.Equal(objects, w.Scene.Objects.Count); // nothing made in play
        sm.Play(SoundType.Gold); // one more than its voices
        Assert.Equal(objects + 1, w.Scene.Objects.Count);
        Assert.Equal(1, Listed(sm, SoundType.Sec10));
    }

    /// <summary>
    /// The count is changed before WarmPlayers runs and nothing is played, so the listed players
    /// are exactly those made: 1000 ends as MaxVoices and -5 as 1.
    /// </summary>
    [Theory]
    [InlineData(1000, SoundManager.MaxVoices)] // an absurd count in the content is held to the most
    [InlineData(-5, 1)]
    public void AnOutOfRangeVoiceCountMakesNoMoreThanTheMostAndNoLessThanOne(int voices, int made)
    {
        var (w, sm) = Make();
        sm.SoundDatas.Find(d => d.soundType == SoundType.Gold).voices = voices;
        sm.WarmPlayers();
        Assert.Equal(made, Listed(sm, SoundType.Gold));
    }

    [Fact]
    public void ReleasingByTypeStopsThePersistentPlayerAndNeverListsItTwice()
    {
        var (w, sm) = Make();
        sm.ReleaseSound(SoundType.HideAlarm); // never played: nothing happens
        Assert.Equal(0, Listed(sm, SoundType.HideAlarm));
        var alarm = sm.Play(SoundType.HideAlarm);
        Assert.True(sm.IsPlaying(SoundType.HideAlarm));
        // Repeated because a release that listed the player again would show as a count of 2, and
        // a lost one as a different player from the next Play.
        for (int i = 0; i < 3; i++)
        {
            sm.ReleaseSound(SoundType.HideAlarm);
            Assert.False(alarm.audioSource.isPlaying);
            Assert.Equal(1, Listed(sm, SoundType.HideAlarm));
            Assert.Same(alarm, sm.Play(SoundType.HideAlarm));
        }
        Assert.Empty(w.Scene.Logger.Errors);
    }

    [Fact]
    public void MutingActsOnTheTypesPlayer()
    {
        var (_, sm) = Make();
        var tick = sm.Play(SoundType.Sec10);
        sm.MuteOnSound(SoundType.Sec10);
        Assert.True(tick.audioSource.mute);
        Assert.Equal(0f, tick.audioSource.EffectiveVolume);
        sm.MuteOffSound(SoundType.Sec10);
        Assert.False(tick.audioSource.mute);
        sm.MuteOnSound(SoundType.Win); // nothing listed: ignored
        // Muted once more so that the Play below has a mute to clear.
        sm.MuteOnSound(SoundType.Sec10);
        Assert.False(sm.Play(SoundType.Sec10).audioSource.mute); // playing again unmutes
    }

    [Fact]
    public void UnknownTypesAndAMissingPlayerTemplateGiveNothing()
    {
        var (_, sm) = Make();
        Assert.Null(sm.Play(SoundType.None));

        // With register: false and a folder name that is new each run, no player template is
        // registered. The entry added below has a real clip, so a null result comes from the
        // missing template alone.
        var bare = new FxWorld(Path.Combine(Path.GetTempPath(), "prophide-none-" + Guid.NewGuid().ToString("N")), register: false);
        var lone = new GameObject("SoundManager");
        bare.Scene.BeginConstruction();
        var m = lone.AddComponent<SoundManager>();
        m.soundDatas.Add(new SoundData { soundType = SoundType.Button, audioClip = SoundRecipes.Clip(SoundType.Button) });
        bare.Scene.EndConstruction();
        Assert.False(bare.Scene.Resources.IsRegistered(SoundManager.PlayerTemplatePath));
        Assert.Null(m.Play(SoundType.Button));
    }

    [Fact]
    public void ShippedTableCoversEveryTypeWithPersistentPlayersWhereTheGameStopsByType()
    {
        var (_, sm) = Make();
        foreach (var t in SoundRecipes.Types)
        {
            // Single also fails when a type is missing from the table or entered twice.
            var data = sm.SoundDatas.Single(d => d.soundType == t);
            Assert.Same(SoundRecipes.Clip(t), data.audioClip);
            Assert.Equal(!SoundRecipes.IsPersistent(t), data.autoStop);
            // A looping sound on a pooled player would never be stopped.
            if (data.loop) Assert.False(data.autoStop, $"{t} loops on a pooled player");
            Assert.InRange(data.volume, 0.1f, 1f);
        }
        Assert.DoesNotContain(sm.SoundDatas, d => d.soundType == SoundType.None);
    }

    [Fact]
    public void TheShippedTableIsResolvedPerTypeWhenItFirstPlays()
    {
        // This test reads the soundDatas field, not the SoundDatas property: other tests find Gold
        // through the property before anything has played, while the field is still empty here.
        // Playing Gold must then add that one entry and leave the others unresolved.
        var (w, sm) = Make();
        // Waking the manager waited for no clip.
        Assert.Empty(sm.soundDatas);
        Assert.NotEmpty(sm.soundTable);
        var gold = sm.Play(SoundType.Gold);
        Assert.Same(SoundRecipes.Clip(SoundType.Gold), gold.audioSource.clip);
        Assert.Equal(new[] { SoundType.Gold }, sm.soundDatas.Select(d => d.soundType));
        Assert.Same(SoundRecipes.Clip(SoundType.Gold), w.Scene.Resources.Load<AudioClip>("Sound/Gold"));
        Assert.Empty(w.Scene.Logger.Errors);
    }

    /// <summary>
    /// An expected None stands for a null clip. "Sound/None" is refused although None is a member
    /// of the enum, and names must match in case and carry the exact "Sound/" prefix.
    /// </summary>
    [Theory]
    [InlineData("Sound/Gold", SoundType.Gold)]
    [InlineData("Sound/None", SoundType.None)]
    [InlineData("Sound/5", SoundType.None)] // a number is not a sound's name
    [InlineData("Sound/gold", SoundType.None)]
    [InlineData("Sound/../Gold", SoundType.None)]
    [InlineData("Effect/Gold", SoundType.None)]
    public void OnlyASoundsOwnPathResolvesToItsClip(string path, SoundType expected)
    {
        var resources = new ResourceLibrary(null);
        var clip = SoundRecipes.Resolve(resources, path);
        if (expected == SoundType.None) Assert.Null(clip);
        else Assert.Same(SoundRecipes.Clip(expected), clip);
    }

    [Fact]
    public void AContentEntryNamingAnUnknownClipIsAClearError()
    {
        var (w, sm) = Make();
        // Changed before Win is first played, because an entry is resolved at that moment. The
        // error must name both the type and the bad path, and Gold playing afterwards shows that
        // one bad entry does not stop the rest.
        sm.soundTable.Find(e => e.soundType == SoundType.Win).audioClip = "Sound/Nothing";
        Assert.Null(sm.Play(SoundType.Win));
        Assert.Contains(w.Scene.Logger.Errors, e => e.Contains("Win") && e.Contains("Sound/Nothing"));
        Assert.NotNull(sm.Play(SoundType.Gold));
    }
}
