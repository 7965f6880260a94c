using System.Text.Json;

namespace PropHide.Game.Data;

/// <summary>What one read of the remote values returned.</summary>
public sealed class RemoteConfigResponse
{
    /// <summary>Key to value text (numbers keep their JSON text, strings their content).</summary>
    public Dictionary<string, string> Values = new();
    /// <summary>The service asked us to come back later; no values came.</summary>
    public bool Throttled;
    public TimeSpan RetryAfter = TimeSpan.FromSeconds(60);

    /// <summary>Reads a flat JSON object of remote values. Throws JsonException on anything else.</summary>
    public static RemoteConfigResponse Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("remote values must be one JSON object");
        var r = new RemoteConfigResponse();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            r.Values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            };
        }
        return r;
    }
}

/// <summary>Where remote values come from. Reads run on worker threads.</summary>
public interface IRemoteConfigSource
{
    Task<RemoteConfigResponse> ReadAsync(CancellationToken cancel);
}
