using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Data;

/// <summary>
/// Our stand-in for the game-analytics service's remote configs: it reads its values on a worker
/// thread, then on the game thread marks them ready and raises <see cref="OnRemoteConfigsUpdatedEvent"/>.
/// </summary>
public class GameAnalyticsRemoteConfigs : SceneSingleton<GameAnalyticsRemoteConfigs>
{
    readonly Dictionary<string, string> values = new();
    bool ready;
    IRemoteConfigSource source;

    public event Action OnRemoteConfigsUpdatedEvent;

    /// <summary>Where the values come from; built from the settings unless a test sets it.</summary>
    public IRemoteConfigSource Source
    {
        get => source ??= RemoteConfigFactory.CreateGameAnalyticsSource(GameSettings.Current, Scene.Current.Resources?.ContentRoot);
        set => source = value;
    }

    public bool IsRemoteConfigsReady() => ready;

    /// <summary>The value as text, or an empty text when there is none.</summary>
    public string GetRemoteConfigsValueAsString(string key) =>
        key != null && values.TryGetValue(key, out var v) ? v ?? "" : "";

    /// <summary>Asks for the remote configs. A failed read leaves the known values and readiness as they were.</summary>
    public Task RequestRemoteConfigs()
    {
        var scene = Scene.Current;
        var src = Source;
        return Task.Run(async () =>
        {
            try
            {
                var response = await src.ReadAsync(CancellationToken.None).ConfigureAwait(false);
                if (response.Throttled) return;
                scene.MainThread.Post(() => Apply(response.Values));
            }
            catch (Exception e)
            {
                scene.MainThread.Post(() => Log.Warning("GameAnalytics remote configs could not be read: " + e.Message));
            }
        });
    }

    /// <summary>Takes a new set of values on the game thread and tells the listeners.</summary>
    public void Apply(IDictionary<string, string> newValues)
    {
        values.Clear();
        foreach (var kv in newValues) values[kv.Key] = kv.Value;
        ready = true;
        OnRemoteConfigsUpdatedEvent?.Invoke();
    }
}
