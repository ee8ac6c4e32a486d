namespace Engine.Platform;

/// <summary>Which addresses may be handed to the system: web pages and app-store pages, nothing else.</summary>
internal static class UrlPolicy
{
    private static readonly string[] AllowedSchemes = { "http", "https", "market", "amzn", "itms-apps" };

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)
        && !url.Any(char.IsControl);
}
