namespace PropHide.Game.Ads;

/// <summary>
/// The caller of an advert kind's pending request: one at a time, each answered once. A new
/// request takes the slot; an answer empties it before the caller runs, so a request the caller
/// makes from its answer starts clean.
/// </summary>
public sealed class PendingCaller
{
    public Action<int> Callback { get; set; }

    /// <summary>Takes the slot for a new caller; returns the one it replaced (to be refused).</summary>
    public Action<int> Replace(Action<int> callback)
    {
        var previous = Callback;
        Callback = callback;
        return previous;
    }

    /// <summary>Empties the slot; returns its caller, to be answered later.</summary>
    public Action<int> Take()
    {
        var callback = Callback;
        Callback = null;
        return callback;
    }

    /// <summary>Empties the slot and answers its caller (if any) with <paramref name="code"/>.</summary>
    public void Answer(int code) => MoPubAdsManager.Answer(Take(), code);
}
