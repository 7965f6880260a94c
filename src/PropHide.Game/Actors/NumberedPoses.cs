using System.Globalization;

namespace PropHide.Game.Actors;

/// <summary>
/// The names of the numbered poses an actor picks one of at random ("Die1".."Die5", "Dance1"..),
/// written once, so a catch or a stage end during play builds no name.
/// </summary>
public static class NumberedPoses
{
    private static readonly string[] Dies = Names("Die", 6), Dances = Names("Dance", 6);

    public static string Die(int n) => Pick(Dies, "Die", n);

    public static string Dance(int n) => Pick(Dances, "Dance", n);

    private static string Pick(string[] names, string prefix, int n) =>
        n >= 0 && n < names.Length ? names[n] : prefix + n.ToString(CultureInfo.InvariantCulture);

    private static string[] Names(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
