namespace Logic.UI.HomePage;

/// <summary>Which profile links the module hands to the host: only those of the host's own deep-link scheme.</summary>
public static class ProfileLinks
{
    public const string HostScheme = "lumora";

    public static bool IsHostLink(string? link) =>
        !string.IsNullOrWhiteSpace(link) && Uri.TryCreate(link, UriKind.Absolute, out var uri) &&
        string.Equals(uri.Scheme, HostScheme, StringComparison.OrdinalIgnoreCase);
}
