/*
 * Runs EffectManager in a small scene on the shipped content and follows effects out of their
 * pools and back. An effect is requested with CreateEffect, plays while frames run, and returns to
 * its type's pool when its time ends or ReleaseEffect is called. The tests therefore depend on
 * when frames run: idle counts rise only after enough of them, and several checks are made before
 * the next frame on purpose. Most tests start from Warm, whose pools are already filled.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Effects;

namespace PropHide.Tests.Fx;

public class EffectPoolTests
{
    /// <summary>
    /// Gives a manager whose warm-up effects have ended. Right after creation the pools are still
    /// empty, so a test that skipped these two seconds (120 frames) would find nothing idle to
    /// reuse.
    /// </summary>
    private static (FxWorld, EffectManager) Warm()
    {
        var w = new FxWorld();
        var em = w.Manager<EffectManager>();
        w.Run(2);
        return (w, em);
    }

    [Fact]
    public void WakeUpWarmsThePoolsWhichFillWhenTheEffectsEnd()
    {
        var w = new FxWorld();
        var em = w.Manager<EffectManager>();
        // No frame has run yet, so the warm-up effects are still out and none counts as idle.
        Assert.Equal(0, em.IdleCount(EffectType.CreateHide));
        w.Run(2);
        Assert.Equal(6, em.IdleCount(EffectType.CreateHide));
        Assert.Equal(6, em.IdleCount(EffectType.FindPlayer));
        Assert.Equal(1, em.IdleCount(EffectType.GetSpeedUp));
        Assert.Equal(6, em.IdleCount(EffectType.WaterSplash));
        Assert.Equal(2, em.IdleCount(EffectType.GetHammerUp));
        Assert.Empty(w.Scene.Logger.Errors);
    }

    [Fact]
    public void RequestsReuseIdleEffectsWithoutCreatingObjects()
    {
        var (w, em) = Warm();
        var actor = new GameObject("actor");
        actor.transform.position = new Vector3(3, 0, 4);
        // Counted after the actor is made, so that only objects built by the requests could raise
        // it.
        int objects = w.Scene.Objects.Count;
        var played = new List<Effect>();
        // No frame runs between the requests, so none of the six can end and be handed out twice.
        // They use up the whole warmed pool of this type.
        for (int i = 0; i < 6; i++) played.Add(em.CreateEffect(actor.transform, EffectType.CreateHide, new Vector3(1, 0, 0), true, true, 0));
        Assert.Equal(objects, w.Scene.Objects.Count);
        Assert.Equal(6, played.Distinct().Count());
        Assert.All(played, e => Assert.True(e.gameObject.activeSelf));
        // With both flags true the offset is added to the parent's place: (3, 0, 4) + (1, 0, 0) =
        // (4, 0, 4).
        Assert.Equal(new Vector3(4, 0, 4), played[0].transform.position);
        Assert.Same(actor.transform, played[0].transform.parent);

        em.CreateEffect(actor.transform, EffectType.CreateHide, Vector3.Zero, true, true, 0);
        Assert.True(w.Scene.Objects.Count > objects); // the seventh needs a new one
    }

    [Fact]
    public void AGivenDurationSticksForLaterRequests()
    {
        var (w, em) = Warm();
        var actor = new GameObject("actor");
        // The order matters: the first pass sets 12 s, the second passes 0 and must still get 12
        // s. Zero thus means "keep the duration", not "end at once".
        foreach (var duration in new[] { 12f, 0f })
        {
            var e = em.CreateEffect(actor.transform, EffectType.SpeedUp, Vector3.Zero, true, true, duration);
            // 11.9 s is 714 frames, just short of the end; the next 0.2 s adds 12 frames and
            // passes 12 s.
            w.Run(11.9);
            Assert.True(e.gameObject.activeSelf);
            w.Run(0.2);
            Assert.False(e.gameObject.activeSelf);
            Assert.Contains(e, em.m_effectDictionary[EffectType.SpeedUp]); // back in its pool
        }
    }

    [Fact]
    public void AnEarlyReleaseReturnsTheEffectOnce()
    {
        var (w, em) = Warm();
        var actor = new GameObject("actor");
        int idle = em.IdleCount(EffectType.GetHammerUp);
        var e = em.CreateEffect(actor.transform, EffectType.GetHammerUp, Vector3.Zero, true, true, 1f);
        // Stops well before the 1 s duration, so the release is an early one.
        w.Run(0.3);
        em.ReleaseEffect(e);
        em.ReleaseEffect(e);
        // Runs past the moment the effect would have ended by itself, so a return by its own timer
        // would show up as an extra entry.
        w.Run(2);
        Assert.Equal(idle, em.IdleCount(EffectType.GetHammerUp)); // back once, not twice
        Assert.Single(em.m_effectDictionary[EffectType.GetHammerUp], x => x == e);
        Assert.Same(em.transform, e.transform.parent);
        // A copy, because the next request takes its effect out of the live pool and the check
        // needs the contents from before.
        var pooled = em.m_effectDictionary[EffectType.GetHammerUp].ToList();
        var again = em.CreateEffect(actor.transform, EffectType.GetHammerUp, Vector3.Zero, true, true, 0);
        Assert.Contains(again, pooled); // taken from the pool, not built
        Assert.Equal(idle - 1, em.IdleCount(EffectType.GetHammerUp));
    }

    [Fact]
    public void DetachedEffectsOutliveTheirParentAttachedOnesGoWithIt()
    {
        var (w, em) = Warm();
        var actor = new GameObject("actor");
        int splashes = em.IdleCount(EffectType.WaterSplash);
        actor.transform.position = new Vector3(5, 0, 0);
        // With both flags false the vector is a world position and no parent is set. Added to the
        // actor's place it would give (10, 0, 1) instead of (5, 0, 1).
        var loose = em.CreateEffect(actor.transform, EffectType.WaterSplash, new Vector3(5, 0, 1), false, false, 0);
        var held = em.CreateEffect(actor.transform, EffectType.FindPlayer, Vector3.Zero, true, true, 0);
        Assert.Null(loose.transform.parent);
        Assert.Equal(new Vector3(5, 0, 1), loose.transform.position);
        EngineObject.Destroy(actor);
        // Long enough for the loose splash to end and return, which brings its pool back to the
        // count taken at the start.
        w.Run(2);
        Assert.True(held.IsDestroyed);
        Assert.False(loose.IsDestroyed);
        Assert.Equal(splashes, em.IdleCount(EffectType.WaterSplash));
        // One of the six warmed effects was destroyed with the actor, so five are left and the
        // pool does not refill itself.
        Assert.Equal(5, em.IdleCount(EffectType.FindPlayer));
    }

    [Fact]
    public void NoParentGoesStraightBackAndUnknownTypesLogTheirName()
    {
        var (w, em) = Warm();
        var e = em.CreateEffect(null, EffectType.CreateHide, Vector3.Zero, false, false, 0);
        Assert.False(e.gameObject.activeSelf);
        // Checked without running a frame: the effect is handed back to the caller already
        // inactive and already in its pool.
        Assert.Equal(6, em.IdleCount(EffectType.CreateHide));

        // Removing the table entry makes this a type without data; the request must then return
        // null and log the type's name rather than throw.
        em.m_effectList.RemoveAll(d => d.effectType == EffectType.SwingHammer);
        Assert.Null(em.CreateEffect(em.transform, EffectType.SwingHammer, Vector3.Zero, true, true, 0));
        Assert.Contains("Effect is null : SwingHammer", w.Scene.Logger.Errors);
    }

    [Fact]
    public void EveryTypeHasAnEntryAndATemplateThatPlays()
    {
        var (w, em) = Warm();
        var anchor = new GameObject("anchor");
        foreach (var type in Enum.GetValues<EffectType>())
        {
            // Single fails on a missing entry and on a doubled one.
            var data = em.m_effectList.Single(d => d.effectType == type);
            Assert.True(data.duration > 0, $"{type} duration");
            var e = em.CreateEffect(anchor.transform, type, Vector3.Zero, true, true, 0);
            Assert.NotNull(e);
            var motion = e.GetComponent<EffectMotion>();
            Assert.NotEmpty(motion.particles);
            // The two upgrade effects are drawn as images on the UI layer, all other types with
            // renderers on the Effect layer.
            bool ui = type is EffectType.UpgradeSpeedUI or EffectType.UpgradeTimeUI;
            Assert.Equal(ui ? "UI" : "Effect", LayerMask.LayerToName(e.gameObject.layer));
            Assert.All(motion.particles, p => Assert.True(ui ? p.image != null : p.renderer != null));
            // Pieces are moving a moment after the start.
            var before = motion.particles.Select(p => p.node.localScale).ToArray();
            w.Frames(6);
            // One piece that changed its scale within the six frames (0.1 s) is enough, as pieces
            // need not all start together.
            Assert.Contains(motion.particles.Select((p, i) => p.node.localScale != before[i]), moved => moved);
        }
        Assert.Empty(w.Scene.Logger.Errors);
    }

    [Fact]
    public void AWorldWithoutAnEffectTableShowsNothingAndKeepsRunning()
    {
        // The durations live only in content: no file, no effects, and no effect invented in code.
        var w = new FxWorld(Path.Combine(Path.GetTempPath(), "prophide-none-" + Guid.NewGuid().ToString("N")), register: false);
        var em = w.Manager<EffectManager>();
        w.Run(2);
        Assert.Empty(em.m_effectList);
        // The table is empty, so even a request without a parent gives null here, where a loaded
        // table would give an inactive effect.
        Assert.Null(em.CreateEffect(null, EffectType.CreateHide, Vector3.Zero, false, false, 0f));
        w.Run(1);
    }
}
