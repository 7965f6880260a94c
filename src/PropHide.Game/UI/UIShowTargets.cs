using PropHide.Engine;

namespace PropHide.Game.UI;

/// <summary>
/// The screens and popups --show can open over the start screen. Each popup's owner registers
/// how to open it when it builds the popup; a known name with nothing registered yet still
/// parses and logs that there is nothing to open.
/// </summary>
public sealed class UIShowTargets
{
    public static readonly string[] Names =
        { "inventory", "keybox", "roulette", "reward", "seekerplay", "seekeroffer", "settings", "debug",
          "consent", "consent-settings", "consent-partners", "consent-confirm", "consent-fixit", "seekerextratime",
          "clear", "failhide", "failed", "failseek", "loading" };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    private readonly Dictionary<string, Action> _open = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) how the named screen opens.</summary>
    public void Register(string name, Action open)
    {
        if (!IsKnown(name)) throw new ArgumentException($"'{name}' is not a --show name", nameof(name));
        _open[name] = open;
    }

    public bool IsRegistered(string name) => _open.ContainsKey(name);

    /// <summary>Opens the named screen; false (and a log line) when nothing is registered for it.</summary>
    public bool Open(string name)
    {
        if (!_open.TryGetValue(name, out var open))
        {
            Log.Warning($"--show {name}: that screen is not built in this version; nothing was opened.");
            return false;
        }
        Log.Info($"--show {name}: opened.");
        open();
        return true;
    }
}
