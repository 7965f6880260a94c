using System.Globalization;

namespace PropHide.Game.Data;

public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }
public enum FetchFailureReason { Invalid = 0, Throttled = 1, Error = 2 }

/// <summary>What the client knows about its last fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus = LastFetchStatus.Success;
    public FetchFailureReason LastFetchFailureReason = FetchFailureReason.Invalid;
    public DateTime ThrottledEndTime;
    public DateTime FetchTime;
}

/// <summary>One remote value, readable as the caller needs it.</summary>
public readonly struct ConfigValue
{
    readonly string _text;
    public ConfigValue(string text) => _text = text ?? "";
    public string StringValue => _text;
    public double DoubleValue => double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0.0;
    public long LongValue => long.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l
        : double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (long)d : 0L;
}

/// <summary>
/// Our stand-in for a remote-configuration service: defaults, fetch (on a worker thread),
/// activate, fetch info, typed values. Fetched values are only visible after Activate.
/// Thread-safe because fetches finish on workers while the game reads on the main thread.
/// </summary>
public sealed class RemoteConfigClient
{
    readonly IRemoteConfigSource _source;
    readonly Func<DateTime> _now;
    readonly object _gate = new();
    readonly Dictionary<string, string> _defaults = new();
    Dictionary<string, string> _active = new();
    Dictionary<string, string> _fetched;
    DateTime _lastSuccess = DateTime.MinValue;
    readonly ConfigInfo _info = new();
    int _fetchSerial;

    public RemoteConfigClient(IRemoteConfigSource source, Func<DateTime> now = null)
    {
        _source = source;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        lock (_gate)
            foreach (var kv in defaults)
                _defaults[kv.Key] = Convert.ToString(kv.Value, CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    }

    /// <summary>A copy of the last info; while a fetch is running its status reads Pending.</summary>
    public ConfigInfo Info
    {
        get
        {
            lock (_gate)
                return new ConfigInfo
                {
                    LastFetchStatus = _info.LastFetchStatus,
                    LastFetchFailureReason = _info.LastFetchFailureReason,
                    ThrottledEndTime = _info.ThrottledEndTime,
                    FetchTime = _info.FetchTime,
                };
        }
    }

    /// <summary>Fetches on a worker thread. A zero expiration always asks the source; a fetch
    /// inside a throttle window fails as Throttled without asking. The task faults on errors.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancel = default)
    {
        int serial;
        lock (_gate)
        {
            serial = ++_fetchSerial;
            _info.LastFetchStatus = LastFetchStatus.Pending;
        }
        return Task.Run(() => FetchCore(serial, cacheExpiration, cancel), cancel);
    }

    async Task FetchCore(int serial, TimeSpan cacheExpiration, CancellationToken cancel)
    {
        DateTime now = _now();
        lock (_gate)
        {
            if (now < _info.ThrottledEndTime) { Finish(serial, LastFetchStatus.Failure, FetchFailureReason.Throttled); return; }
            if (cacheExpiration > TimeSpan.Zero && _fetched != null && now - _lastSuccess < cacheExpiration)
            { Finish(serial, LastFetchStatus.Success, FetchFailureReason.Invalid); return; }
        }
        RemoteConfigResponse response;
        try { response = await _source.ReadAsync(cancel).ConfigureAwait(false); }
        catch
        {
            lock (_gate) Finish(serial, LastFetchStatus.Failure, FetchFailureReason.Error);
            throw;
        }
        lock (_gate)
        {
            if (response.Throttled)
            {
                _info.ThrottledEndTime = now + response.RetryAfter;
                Finish(serial, LastFetchStatus.Failure, FetchFailureReason.Throttled);
                return;
            }
            _fetched = new Dictionary<string, string>(response.Values);
            _lastSuccess = now;
            _info.FetchTime = now;
            Finish(serial, LastFetchStatus.Success, FetchFailureReason.Invalid);
        }
    }

    // Only the newest fetch may set the status: an older one finishing while a newer one runs
    // leaves it Pending, as the service reports a fetch still in flight.
    void Finish(int serial, LastFetchStatus status, FetchFailureReason reason)
    {
        if (serial != _fetchSerial) return;
        _info.LastFetchStatus = status;
        _info.LastFetchFailureReason = reason;
    }

    /// <summary>Makes the last fetched values the active ones. False when nothing new was fetched.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return new ConfigValue(v);
            return new ConfigValue(_defaults.TryGetValue(key, out var d) ? d : "");
        }
    }
}
