namespace PropHide.Engine;

/// <summary>Game code's view of the active scene's seeded random source.</summary>
public static class GameRng
{
    private static GameRandom R => Scene.Current.Random;

    /// <summary>Uniform integer from min to max, both inclusive.</summary>
    public static int Range(int minInclusive, int maxInclusive) => R.Range(minInclusive, maxInclusive);
    public static float Range(float a, float b) => R.Range(a, b);
    public static float value => R.Value;
    public static int Percent() => R.Percent();
}
