namespace SirenCity.Engine.Packages;

/// <summary>Which addresses the game may hand to the system browser: absolute http and https only.</summary>
public static class UrlPolicy
{
    public static bool IsAllowed(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && url.IndexOfAny(['\r', '\n', '\0', '"', ' ']) < 0;
}
