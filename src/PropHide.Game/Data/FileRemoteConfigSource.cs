namespace PropHide.Game.Data;

/// <summary>Remote values from a JSON file (by default one shipped under content/).</summary>
public sealed class FileRemoteConfigSource : IRemoteConfigSource
{
    public string Path { get; }
    public FileRemoteConfigSource(string path) => Path = path;

    public async Task<RemoteConfigResponse> ReadAsync(CancellationToken cancel)
    {
        string text = await File.ReadAllTextAsync(Path, cancel).ConfigureAwait(false);
        return RemoteConfigResponse.Parse(text);
    }
}
