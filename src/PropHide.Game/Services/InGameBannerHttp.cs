using System.Net.Http.Headers;

namespace PropHide.Game.Services;

/// <summary>What one request of the in-house banner brought: the bytes, or the reason it failed.</summary>
public sealed record BannerDownload(byte[] Bytes, string Error)
{
    public bool Ok => Error == null;
}

/// <summary>
/// The in-house banner's web requests: http(s) only, a time-out per request, and a size cap that
/// stops reading as soon as an answer is larger than allowed. Runs off the game thread.
/// </summary>
public static class InGameBannerHttp
{
    // One client for the process: HttpClient is meant to be shared. Time-outs are per request.
    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    public static async Task<BannerDownload> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new BannerDownload(null, $"'{url}' is not an http(s) address");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.UserAgent.Add(new ProductInfoHeaderValue("PropHide", "1.0"));
            using var response = await Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new BannerDownload(null, $"{url}: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long length && length > maxBytes)
                return new BannerDownload(null, $"{url}: {length} bytes is more than the {maxBytes}-byte limit");
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var kept = new MemoryStream();
            var buffer = new byte[81920];
            while (true)
            {
                int n = await body.ReadAsync(buffer, limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (kept.Length + n > maxBytes)
                    return new BannerDownload(null, $"{url}: the answer is more than the {maxBytes}-byte limit");
                kept.Write(buffer, 0, n);
            }
            return new BannerDownload(kept.ToArray(), null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new BannerDownload(null, $"{url}: no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return new BannerDownload(null, $"{url}: cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new BannerDownload(null, $"{url}: {e.Message}");
        }
    }
}
