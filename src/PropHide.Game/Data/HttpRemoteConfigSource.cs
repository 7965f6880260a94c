/*
 * Makes one GET per read and sorts the answer: status 429 becomes a throttled response without
 * values, any other non-success status throws, and a success body goes through
 * RemoteConfigResponse.Parse.
 */
using System.Net;

namespace PropHide.Game.Data;

/// <summary>Remote values from an http(s) address that answers with the same JSON object.</summary>
public sealed class HttpRemoteConfigSource : IRemoteConfigSource
{
    // One client for the process: HttpClient is meant to be shared.
    static readonly HttpClient Shared = new();
    readonly Uri _uri;
    readonly TimeSpan _timeout;

    public HttpRemoteConfigSource(Uri uri, TimeSpan timeout)
    {
        // The absolute test must come before the scheme tests, because Uri.Scheme throws on a
        // relative address.
        if (uri == null || !uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("remote config address must be an absolute http or https address");
        _uri = uri;
        _timeout = timeout;
    }

    public async Task<RemoteConfigResponse> ReadAsync(CancellationToken cancel)
    {
        // Linked, so that either the caller's cancel or the elapsed timeout ends both the request
        // and the body read.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        using var response = await Shared.GetAsync(_uri, timeout.Token).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
        {
            // Delta is null when the header is absent or gives a date; the wait is then 60
            // seconds.
            var retry = response.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(60);
            return new RemoteConfigResponse { Throttled = true, RetryAfter = retry };
        }
        response.EnsureSuccessStatusCode();
        string text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
        return RemoteConfigResponse.Parse(text);
    }
}
