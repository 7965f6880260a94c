using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Stages;

namespace PropHide.Game.Core;

/// <summary>
/// Small helpers shared by the stage, the AI and the screens: random floor points inside a
/// stage's regions, world-to-canvas mapping and random permutations. All draws use the run's
/// seeded random source, so a seeded run repeats them.
/// </summary>
public static class CommonFunc
{
    public static float GetBoderMin_X(IReadOnlyList<StageBoderPoint> regions, int index) => regions[index].m_boderPoint01.X;
    public static float GetBoderMax_X(IReadOnlyList<StageBoderPoint> regions, int index) => regions[index].m_boderPoint02.X;
    public static float GetBoderMin_Z(IReadOnlyList<StageBoderPoint> regions, int index) => regions[index].m_boderPoint01.Z;
    public static float GetBoderMax_Z(IReadOnlyList<StageBoderPoint> regions, int index) => regions[index].m_boderPoint02.Z;

    /// <summary>A uniformly random point on the floor (y 0) of region <paramref name="index"/>; x is drawn before z.</summary>
    // The same, on the floor regions of the stage being played.
    public static float GetBoderMin_X(int index) => GetBoderMin_X(CurrentRegions(), index);
    public static float GetBoderMax_X(int index) => GetBoderMax_X(CurrentRegions(), index);
    public static float GetBoderMin_Z(int index) => GetBoderMin_Z(CurrentRegions(), index);
    public static float GetBoderMax_Z(int index) => GetBoderMax_Z(CurrentRegions(), index);
    public static Vector3 GetRandomPosition(int index) => GetRandomPosition(CurrentRegions(), index);

    static IReadOnlyList<StageBoderPoint> CurrentRegions()
        => (StageManager.IsInstance() ? StageManager.instance.CurrentStage?.StageBoderPoints : null)
           ?? (IReadOnlyList<StageBoderPoint>)Array.Empty<StageBoderPoint>();

    public static Vector3 GetRandomPosition(IReadOnlyList<StageBoderPoint> regions, int index)
    {
        float x = GameRng.Range(GetBoderMin_X(regions, index), GetBoderMax_X(regions, index));
        float z = GameRng.Range(GetBoderMin_Z(regions, index), GetBoderMax_Z(regions, index));
        return new Vector3(x, 0f, z);
    }

    /// <summary>
    /// Where a world point (raised by the offsets in x and y) is seen on the canvas, in canvas
    /// units from its bottom-left corner: the coordinates <see cref="UINode.SetCanvasPosition"/> takes.
    /// </summary>
    public static Vector2 WorldToUISpace(UICanvas canvas, Vector3 worldPos, float offsetX, float offsetY)
        => ScreenToCanvas(canvas, new Vector3(worldPos.X + offsetX, worldPos.Y + offsetY, worldPos.Z));

    /// <summary>
    /// The canvas point under a world point raised by <paramref name="offset"/> along world up; the
    /// flying gold and key icons move in these coordinates.
    /// </summary>
    public static Vector2 WorldToUIWorldSpace(UICanvas canvas, Vector3 worldPos, float offset)
        => ScreenToCanvas(canvas, worldPos + Vector3.UnitY * offset);

    /// <summary>The numbers 0 to count - 1 in a uniformly random order (empty for 0).</summary>
    public static List<int> ShuffleIndex(int count)
    {
        var result = new List<int>(Math.Max(count, 0));
        ShuffleIndex(count, result, new List<int>(Math.Max(count, 0)));
        return result;
    }

    /// <summary>The same order, drawn the same way, appended to <paramref name="result"/> with a list the caller keeps for the draw.</summary>
    public static void ShuffleIndex(int count, List<int> result, List<int> remaining)
    {
        remaining.Clear();
        for (int i = 0; i < count; i++) remaining.Add(i);
        while (remaining.Count > 0)
        {
            int pick = GameRng.Range(0, remaining.Count - 1);
            result.Add(remaining[pick]);
            remaining.RemoveAt(pick);
        }
    }

    static Vector2 ScreenToCanvas(UICanvas canvas, Vector3 world)
    {
        var camera = Camera.main;
        if (camera == null || canvas == null) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(world);
        return canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
