namespace PropHide.StartProbe;

/// <summary>Prints the wall-clock time its first line ran at, as the game's --boot-times does.</summary>
public static class Program
{
    public static int Main()
    {
        long ticks = DateTime.UtcNow.Ticks;
        Console.Out.WriteLine("main-utc-ticks " + ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
