namespace PropHide.Engine;

/// <summary>Only absolute http and https addresses are ever handed to the browser.</summary>
public static class UrlPolicy
{
    public static bool IsWebAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
