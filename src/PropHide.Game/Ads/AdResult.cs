namespace PropHide.Game.Ads;

/// <summary>How an advert request ended, as the screens see it.</summary>
public enum AdResult
{
    /// <summary>No connection: nothing was shown (the internet error says so).</summary>
    Offline = -1,
    /// <summary>Refused, replaced by a newer request, or closed before its reward.</summary>
    Declined = 0,
    /// <summary>Shown to the end (or none was needed): the reward is earned.</summary>
    Completed = 1,
}

public static class AdResults
{
    /// <summary>The advert manager's answer code (1 done, 0 not, -1 offline) as a result; unknown codes are declined.</summary>
    public static AdResult FromCode(int code) => code switch
    {
        1 => AdResult.Completed,
        -1 => AdResult.Offline,
        _ => AdResult.Declined,
    };

    /// <summary>The result's name for the log, without formatting an enum.</summary>
    public static string Name(AdResult result) => result switch
    {
        AdResult.Completed => "Completed",
        AdResult.Offline => "Offline",
        _ => "Declined",
    };
}
