using System.Globalization;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Services;

/// <summary>
/// Reports game events. Our stand-in services append them to analytics.jsonl in the data folder,
/// one JSON object per line: {"time", "sink", "event", "params"}, so anyone can read what the
/// game reported. Sending never fails the caller.
/// </summary>
public partial class Analytics : SceneSingleton<Analytics>
{
    public const string FileName = "analytics.jsonl";
    bool warnedWrite;

    public void LogEvent(string eventName, params (string key, object value)[] parameters)
    {
        var map = _tupleParams;
        map.Clear();
        if (parameters != null)
            foreach (var (k, v) in parameters) map.Add(new(k, v));
        LogEvent(eventName, map);
        map.Clear();
    }

    /// <summary>An event with one parameter (the adverts' ends send these during play): nothing is built for it.</summary>
    public void LogEvent(string eventName, string key, object value)
    {
        _oneParam[0] = new(key, value);
        LogEvent(eventName, _oneParam);
    }

    /// <summary>An event with one whole-number parameter: small numbers (levels, counts) are reported without boxing them.</summary>
    public void LogEvent(string eventName, string key, int value) =>
        LogEvent(eventName, key, value >= 0 && value < BoxedSmallInts.Length ? BoxedSmallInts[value] : value);

    // Whole numbers a parameter often carries, boxed once: never changed, so shared by every game.
    private static readonly object[] BoxedSmallInts = MakeBoxedInts(256);

    private static object[] MakeBoxedInts(int count)
    {
        var boxes = new object[count];
        for (int i = 0; i < count; i++) boxes[i] = i;
        return boxes;
    }

    // Kept from event to event: the one-parameter form's array, the copy of the parameters and their typed form.
    private readonly KeyValuePair<string, object>[] _oneParam = new KeyValuePair<string, object>[1];
    private readonly List<KeyValuePair<string, object>> _eventParams = new(8), _typedParams = new(8), _tupleParams = new(8);
    private readonly KeyValuePair<string, object>[] _progressionParams = new KeyValuePair<string, object>[2];

    /// <summary>Sends one event to game analytics (as a design event) and to the analytics service.</summary>
    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        var list = _eventParams;
        list.Clear();
        switch (parameters)
        {
            case null: break;
            case KeyValuePair<string, object>[] array: list.AddRange(array); break;
            case List<KeyValuePair<string, object>> given: list.AddRange(given); break; // copied whole: no enumerator
            default: foreach (var kv in parameters) list.Add(kv); break;
        }
        GameAnalyticsEvent(eventName, list);
        // The analytics service takes integers and doubles as numbers and everything else as text.
        var typed = _typedParams;
        typed.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var kv = list[i];
            if (string.IsNullOrEmpty(kv.Key)) continue;
            object v = kv.Value switch
            {
                int or long or double => kv.Value,
                float f => (double)f,
                null => "",
                string text => text,
                _ => Convert.ToString(kv.Value, CultureInfo.InvariantCulture),
            };
            typed.Add(new(kv.Key, v));
        }
        Write("analytics", eventName, typed);
        list.Clear();
        typed.Clear();
    }

    /// <summary>A design event straight to game analytics.</summary>
    public void GameAnalyticsEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Write("gameAnalytics", eventName, parameters);
    }

    /// <summary>A progression event ("Start", "Complete" or "Fail") with the stage number as text.</summary>
    public void GameAnalyticsProgression(string status, string stage)
    {
        var p = _progressionParams;
        p[0] = new("status", status);
        p[1] = new("stage", stage);
        Write("gameAnalytics", "progression", p);
        p[0] = p[1] = default;
    }

    void Write(string sink, string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (!ConsentAllows(sink)) return;
        try
        {
            var line = _lines.Format(Time.time, sink, eventName, parameters);
            if (!IsSinkStarted(sink)) { Hold(sink, AnalyticsLineWriter.Text(line)); return; }
            string dir = Scene.Current?.DataDirectory;
            if (string.IsNullOrEmpty(dir)) return;
            _lines.Append(dir, FileName, line);
        }
        catch (Exception e)
        {
            if (warnedWrite) return;
            warnedWrite = true;
            Log.Warning($"Analytics could not write {FileName}: {e.Message}");
        }
    }

    // The line buffer and the open file, kept from event to event.
    private readonly AnalyticsLineWriter _lines = new();

    void Append(string line)
    {
        try
        {
            string dir = Scene.Current?.DataDirectory;
            if (string.IsNullOrEmpty(dir)) return;
            _lines.AppendText(dir, FileName, line);
        }
        catch (Exception e)
        {
            if (warnedWrite) return;
            warnedWrite = true;
            Log.Warning($"Analytics could not write {FileName}: {e.Message}");
        }
    }

    protected internal override void OnDestroy()
    {
        _lines.Dispose();
        base.OnDestroy();
    }
}
