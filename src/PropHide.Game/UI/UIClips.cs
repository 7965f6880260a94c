using PropHide.Engine;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>The screens' small animations: the clock's pulse, the caught mark's pop, the gold multiplier sweep.</summary>
public static class UIClips
{
    public const string ClearMultiGold = "UI_ClearMultiGold_01";
    public const string GoldMultiplierKey = "GoldMultiplier";
    /// <summary>One sweep of the multiplier needle, left to right (the clip goes there and back).</summary>
    public const float MultiplierSweep = 1f;
    /// <summary>The multiplier of each of the bar's segments, left to right.</summary>
    public static readonly int[] MultiplierSegments = { 2, 3, 4, 3, 2 };

    /// <summary>The clock beats under ten seconds; back to rest above.</summary>
    public static ClipPlayer AddClockClips(GameObject clock)
    {
        var player = clock.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(UIPlayHud.Clip10Remain, 0.5f, true,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.Keys(0f, 1f, 0.12f, 1.18f, 0.5f, 1f)) }));
        player.AddClip(new AnimationClip(UIPlayHud.Clip10RemainIdle, 0.1f, false,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.Const(1f) as KeyCurve) }));
        // Bound while the clock stands at rest: its first beat, ten seconds before the end, builds nothing.
        player.BindAll();
        return player;
    }

    /// <summary>A caught mark stamps in: big, then settling with a little overshoot.</summary>
    public static ClipPlayer AddCatchClip(GameObject mark)
    {
        var player = mark.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(UIPlayHud.ClipCatchAppear, 0.3f, false,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.KeysEased(Ease.Back, 0f, 2.2f, 0.3f, 1f)) }));
        return player;
    }

    /// <summary>
    /// The needle sweeps over the bar and back; as its frame enters a segment a GoldMultiplier key
    /// fires with that segment's value, which is what the clear screen shows and the advert pays.
    /// The frame's centre runs from the first segment's centre to the last one's, so it enters
    /// segment i half a segment before that segment's centre.
    /// </summary>
    public static ClipPlayer AddMultiplierClip(GameObject bar)
    {
        var player = bar.AddComponent<ClipPlayer>();
        int n = MultiplierSegments.Length;
        var events = new List<ClipEvent> { new(0f, GoldMultiplierKey, MultiplierSegments[0]) };
        for (int i = 1; i < n; i++)
            events.Add(new ClipEvent(BoundaryAt(i - 1) * MultiplierSweep, GoldMultiplierKey, MultiplierSegments[i]));
        for (int i = n - 2; i >= 0; i--)
            events.Add(new ClipEvent((2f - BoundaryAt(i)) * MultiplierSweep, GoldMultiplierKey, MultiplierSegments[i]));
        player.AddClip(new AnimationClip(ClearMultiGold, 2f * MultiplierSweep, true,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.Const(1f) as KeyCurve) }, events, unscaledTime: true));
        return player;
    }

    /// <summary>Needle position (0..1) of the border between segment i and segment i + 1.</summary>
    private static float BoundaryAt(int i) => (i + 0.5f) / (MultiplierSegments.Length - 1);

    /// <summary>The segment under the needle's frame at a time of the clip.</summary>
    public static int SegmentAt(float clipTime)
        => (int)MathF.Round(NeedleAt(clipTime) * (MultiplierSegments.Length - 1));

    /// <summary>Where the needle is along the bar (0 left .. 1 right) at a time of the clip.</summary>
    public static float NeedleAt(float clipTime)
    {
        float t = clipTime % (2f * MultiplierSweep);
        return t <= MultiplierSweep ? t / MultiplierSweep : 2f - t / MultiplierSweep;
    }
}
