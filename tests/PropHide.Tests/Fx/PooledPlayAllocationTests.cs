using System.Numerics;
using PropHide.Engine;
using PropHide.Tests.Actors;
using PropHide.Tests.Ads;
using PropHide.Tests.StagePlay;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Items;
using PropHide.Game.Services;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Fx;

public class PooledPlayAllocationTests
{
    [Fact]
    public void EffectsSoundsAndFootprintsPlayedAgainAllocateNothing()
    {
        var w = new FxWorld();
        var em = w.Manager<EffectManager>();
        var sm = w.Manager<SoundManager>();
        w.Run(2);
        var trailTemplate = w.Scene.Resources.Load("Prefab/Item/Item_StepLiquid");
        Assert.NotNull(trailTemplate);
        em.WarmFootprints(trailTemplate, 2);
        var actor = new GameObject("actor");
        actor.transform.position = new Vector3(3, 0, 4);

        // One use of each pool, played out until everything is back.
        void Cycle()
        {
            em.CreateEffect(actor.transform, EffectType.CreateHide, Vector3.UnitX, true, true, 0);
            sm.Play(SoundType.Gold);
            var trail = em.TakeFootprint(trailTemplate, actor.transform);
            Assert.True(trail.IsAttach);
            w.Run(11);
        }

        Cycle();
        Assert.Equal(2, em.IdleFootprints);
        Assert.Equal(6, em.IdleCount(EffectType.CreateHide));
        int objects = w.Scene.Objects.Count;
        Assert.Equal(0, Allocations.BestOfRounds(Cycle));
        Assert.Equal(objects, w.Scene.Objects.Count);
        Assert.Empty(w.Scene.Logger.Errors);
    }

    [Fact]
    public void AnActorsFirstEffectsAndTrailInPlayFindRoomOnIt()
    {
        using var w = new ActorStage();
        var warm = w.AddHider(new Vector3(-4, 0, -4), ai: false);
        var em = EffectManager.instance;
        var trailTemplate = w.Scene.Resources.Load("Prefab/Item/Item_StepLiquid");
        em.WarmFootprints(trailTemplate, 2);
        // Every pool and timer used once on another actor first.
        void Use(Player p)
        {
            for (int i = 0; i < 4; i++) em.CreateEffect(p.transform, EffectType.CreateHide, Vector3.UnitX, true, true, 0);
            em.CreateEffect(p.transform, EffectType.WaterSplash, p.transform.position, false, false, 0);
            p.SetStep(em.TakeFootprint(trailTemplate, p.transform));
        }
        Use(warm);
        w.RunFor(11);

        // A fresh actor (as every stage builds them) takes its first ones without growing anything;
        // each round is another fresh actor once the last one's effects are back in their pools.
        Player fresh = null;
        int children = 0;
        long bytes = Allocations.BestOfFreshRounds(() =>
        {
            if (fresh != null) w.RunFor(11);
            fresh = w.AddHider(new Vector3(4, 0, 4), ai: false);
            children = fresh.transform.childCount;
            return () => Use(fresh);
        });
        Assert.True(fresh.transform.childCount >= children + 5);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AFootprintTakenBackDropsOutOfItsHiderAndStartsAfreshNextTime()
    {
        var w = new FxWorld();
        var em = w.Manager<EffectManager>();
        w.Frames(1);
        var template = w.Scene.Resources.Load("Prefab/Item/Item_StepLiquid");
        var hider = new GameObject("hider").AddComponent<Player>();
        var first = em.TakeFootprint(template, hider.transform);
        hider.step = first;
        first.holder = hider;
        float attach = first.m_attachTime, show = first.m_showTime;
        w.Run(attach - 0.5);
        Assert.True(first.IsAttach);
        Assert.Same(hider.transform, first.transform.parent);
        w.Run(1);
        Assert.False(first.IsAttach); // left on the floor after its attach time
        w.Run(show - attach);
        Assert.Null(hider.step);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(1, em.IdleFootprints);

        var again = em.TakeFootprint(template, hider.transform);
        Assert.Same(first, again);
        Assert.True(again.IsAttach);
        w.Run(attach - 0.1);
        Assert.True(again.IsAttach); // its timers run from the new start, not the old one
        w.Run(0.2);
        Assert.False(again.IsAttach);
    }

    [Fact]
    public void APickupTakenComesBackAsTheSameObjectAtRestAndAllocatesNothing()
    {
        using var w = new StageWorld(slots: 3);
        // A speed-up whose pickup clip shrinks its visual and ends with the clip's end event.
        var clip = new AnimationClip(Item_SpeedUp.Clip, 0.3f, false,
            new[] { new ClipTrack("Visual", PoseProperty.Scale, Curve.KeysEased(Ease.Linear, 0, 1, 0.3f, 0)) },
            new[] { new ClipEvent(0.3f, nameof(ItemPickup.EndEvent)) });
        w.Game.Scene.Resources.Register(Stage.SpeedUpItemPath, new Template(Stage.SpeedUpItemPath, () =>
        {
            var go = new GameObject("Item_SpeedUp");
            new GameObject("Visual").transform.SetParent(go.transform, false);
            go.AddComponent<ClipPlayer>().AddClip(clip);
            go.AddComponent<Item_SpeedUp>();
            return go;
        }));
        w.StartAndPlay(PlayerType.Seek);
        var s = w.Stage;
        double wait = w.Stages.ItemSpeedUpWaitTime + 0.1;
        Func<bool> placed = () => s.speedUpItem != null;
        Assert.True(w.RunUntil(placed, wait));
        var first = s.speedUpItem;
        var parts = first.GetComponentsInChildren<Transform>(true);
        var rest = Array.ConvertAll(parts, t => (t.localPosition, t.localScale));

        // Taken: the pickup clip plays out and its end event hands the item back to the stage.
        void TakeAndWait()
        {
            var pickup = s.speedUpItem.GetComponent<Item_SpeedUp>();
            pickup.isEnter = true;
            Assert.True(pickup.GetComponent<ClipPlayer>().Play(Item_SpeedUp.Clip));
            w.RunFor(0.4);
            Assert.Null(s.speedUpItem);
            Assert.True(w.RunUntil(placed, wait));
        }

        TakeAndWait();
        Assert.Same(first, s.speedUpItem);
        Assert.True(first.activeSelf);
        Assert.False(first.GetComponent<Item_SpeedUp>().isEnter);
        for (int i = 1; i < parts.Length; i++) // the root stands at its new spot
        {
            Assert.Equal(rest[i].localPosition, parts[i].localPosition);
            Assert.Equal(rest[i].localScale, parts[i].localScale);
        }

        Assert.Equal(0, Allocations.BestOfRounds(TakeAndWait));
        Assert.Same(first, s.speedUpItem);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ActorsRestartingTheirProgressCheckAllocateNothing()
    {
        using var w = new ActorStage();
        var hider = w.AddHider(new Vector3(2, 0, 2), ai: false);
        var seeker = w.AddSeeker(new Vector3(-2, 0, -2), ai: false);
        w.RunFor(0.5);
        // Standing actors: each check ends at its first step, so only the routine itself is measured.
        hider.AIHide.aiPath.canMove = false;
        seeker.AISeek.aiPath.canMove = false;

        // Both checks start, wait their step, find no walk under way and end.
        void Cycle()
        {
            int before = w.Scene.Routines.Count;
            hider.AIHide.StartProgressCheck();
            Assert.True(w.Scene.Routines.Count == before + 1); // (Assert.Equal allocates)
            seeker.AISeek.StartProgressCheck();
            Assert.True(w.Scene.Routines.Count == before + 2);
            w.RunFor(0.6);
            Assert.True(w.Scene.Routines.Count <= before); // both ended (so the next start reuses them)
        }

        Cycle();
        Assert.Equal(0, Allocations.BestOfRounds(Cycle));
    }

    [Fact]
    public void TheAlarmWarningShownAgainIsTheSameMarkerCountingAfreshAndAllocatesNothing()
    {
        using var w = new ActorStage();
        var me = w.AddHider(new Vector3(2, 0, 2), ai: false);
        w.RunFor(0.5);
        var ui = UIManager.instance;
        var counts = new string[2];

        // The countdown over the hider shows 3 then 2, then the hider runs and it goes.
        void Warn()
        {
            ui.SetMoveAlertWarning(me, 2.5f);
            counts[0] = ui.MoveAlertWarning.m_count.text;
            ui.SetMoveAlertWarning(me, 1.5f);
            counts[1] = ui.MoveAlertWarning.m_count.text;
            ui.ResetMoveAlertWarning();
            w.RunFor(1.5); // the beeps play out and go back to their pool
            Assert.True(ui.MoveAlertWarning == null); // (Assert.Null allocates)
        }

        Warn();
        var marker = ui.item_MoveAlertWarning;
        Assert.Equal(0, Allocations.BestOfRounds(Warn));
        Assert.Equal(new[] { "3", "2" }, counts); // each showing counts from the top again
        Assert.Same(marker, ui.item_MoveAlertWarning);
        Assert.False(marker.gameObject.activeSelf);
        Assert.Empty(w.Scene.Logger.Errors);
    }

    [Fact]
    public void ARewardedVideoShownAgainIsTheSameAdvertStartedAfreshAndItsCloseAllocatesNothing()
    {
        using var w = new AdWorld(videoSeconds: 2f);
        w.Ready();
        var results = new List<int>(8);
        UIAdPlaceholder shown = null;
        bool freshStart = true;

        void Show()
        {
            w.Ads.ShowRewardAd(AdsType.RvHideRevive, results.Add);
            shown = w.Net.Showing;
            freshStart &= !shown.IsPlayedOut && shown.Elapsed == 0f && shown.CloseButton.isActiveAndEnabled;
            w.RunReal(1);
        }

        // Closed early (no reward), answered a moment later; the next video loads meanwhile.
        void CloseAndAnswer(UIButton close)
        {
            Assert.True(close.Click());
            w.RunReal(3);
        }

        Show();
        CloseAndAnswer(w.CloseButton);
        var first = shown;
        Assert.False(first.gameObject.activeSelf); // kept hidden, not destroyed
        long fewest = long.MaxValue;
        for (int round = 0; round < 4 && fewest != 0; round++)
        {
            Show(); // (its impression's text is new each time)
            var close = w.CloseButton; // (the fixture's search allocates)
            long before = GC.GetAllocatedBytesForCurrentThread();
            CloseAndAnswer(close);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(first, shown);
        }
        Assert.Equal(0, fewest);
        Assert.True(freshStart);
        Assert.All(results, r => Assert.Equal(0, r));
    }

    [Fact]
    public void NetworkEventsPostedThroughTheirKeptCallbackArriveInOrderAndAllocateNothing()
    {
        var scene = new Scene();
        var got = new List<(string, string)>(16);
        var failed = new PostedEvent<(string unit, string error)>(a => got.Add((a.unit, a.error)));
        var loaded = new PostedEvent<(string unit, string error)>(a => got.Add((a.unit, "loaded")));

        // Two kinds interleaved, as a refresh and a failure can be: the queue keeps their order.
        void PostAndDeliver()
        {
            got.Clear();
            failed.Post(scene.MainThread, ("a", "no fill"));
            loaded.Post(scene.MainThread, ("b", null));
            failed.Post(scene.MainThread, ("c", "offline"));
            scene.Frame(1 / 60.0);
        }

        PostAndDeliver();
        Assert.Equal(new[] { ("a", "no fill"), ("b", "loaded"), ("c", "offline") }, got);
        Assert.Equal(0, Allocations.BestOfRounds(PostAndDeliver));
        Assert.Equal(3, got.Count);
    }

    [Fact]
    public void ABannerImpressionReachesAnalyticsAndTheLogAsWrittenAndAllocatesNothing()
    {
        using var w = new AdWorld();
        Assert.True(w.RunUntil(() => w.Ads.IsBannerShown, 5));
        w.Frames(2);
        void Impression()
        {
            w.Net.TrackBannerImpression();
            w.Frames(2); // both listeners have it: attribution's and game analytics' lines, and the log's
        }
        Impression();
        Assert.Equal(0, Allocations.BestOfRounds(Impression));
        Impression();

        var file = Path.Combine(w.DataDir, Analytics.FileName);
        var lines = File.ReadAllLines(file).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        string Last(string sink, string name) => lines.Last(e => e.GetProperty("sink").GetString() == sink && e.GetProperty("event").GetString() == name)
            .GetProperty("params").GetProperty("impressionData").GetString();
        var revenue = Last("attribution", "ad_revenue");
        var serial = System.Text.Json.JsonDocument.Parse(revenue).RootElement.GetProperty("id").GetString()!["local-".Length..];
        Assert.Equal(LocalAdNetwork.WriteImpressionJson("test-banner", "Banner", 0.0005, serial), revenue);
        Assert.Equal(revenue, Last(Analytics.GameAnalyticsSink, "ad_impression"));
        Assert.Contains(w.Scene.Logger.Recent, l => l.EndsWith("impressionData : " + revenue, StringComparison.Ordinal));
        // The one before it kept its own text in the log: the reused buffer wrote the new one elsewhere.
        var before = LocalAdNetwork.WriteImpressionJson("test-banner", "Banner", 0.0005, (int.Parse(serial) - 1).ToString());
        Assert.Contains(w.Scene.Logger.Recent, l => l.EndsWith("impressionData : " + before, StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedLoadIsLoggedInTheManagersWordsAndAKeptHandlerAsksForAVideoWithoutBuildingAnything()
    {
        using var w = new AdWorld(fillPercent: 0);
        w.RunReal(20); // every load fails: no fill
        Assert.Contains(w.Scene.Logger.Recent, l => l.EndsWith("OnRewardedVideoFailedEvent  ad unit : test-rv, ErrorMsg : no fill", StringComparison.Ordinal));
        Assert.Contains(w.Scene.Logger.Recent, l => l.EndsWith("OnInterstitialFailedEvent  ad unit : test-inter, ErrorMsg : no fill", StringComparison.Ordinal));

        // A screen's kept handler, asked with again and again (answered at once by a scripted advert).
        var ui = UIManager.instance;
        int answers = 0;
        Action<AdResult> kept = r => answers++;
        ui.Adverts.ShowReward = (type, answer) => answer(1);
        ui.Adverts.Keep(kept);
        Assert.Equal(0, Allocations.BestOfRounds(() => { for (int i = 0; i < 10; i++) ui.RequestRewardAd(AdsType.RvHideRevive, kept); }));
        Assert.True(answers >= 10); // every request answered
        ui.Adverts.ShowReward = null;
    }

    [Fact]
    public void ImpressionTextsFromTheKeptOutlineMatchOnesWrittenInFull()
    {
        using var w = new AdWorld();
        var net = w.Net;
        var cases = new (string unit, string format, double revenue)[]
        {
            ("banner-unit", "Banner", 0.0005),
            ("say \"id\":\"local-\" é", "Banner", 0.0005), // escaped text cannot be mistaken for the serial's place
            ("banner-unit", "Fullscreen", 0.008),
            ("banner-unit", "Banner", 0.0005), // back to the first outline after others
        };
        foreach (var (unit, format, revenue) in cases)
            foreach (int serial in new[] { 1, 42, 100000 })
                Assert.Equal(LocalAdNetwork.WriteImpressionJson(unit, format, revenue, serial.ToString()),
                             net.ImpressionJson(unit, format, revenue, serial));
    }
}
