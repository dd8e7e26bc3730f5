namespace Kiva.Servers.Content;

/// <summary>How one content server runs: where it listens and which folder it serves.</summary>
public sealed record ContentServerOptions
{
    /// <summary>Loopback port; 0 lets the system choose a free one.</summary>
    public int Port { get; init; }

    /// <summary>The folder served: one folder per resource version ("1/catalog.json", "1/catalog.hash", files).</summary>
    public string Root { get; init; } = DefaultRoot;

    /// <summary>Whether Ctrl+C and the stop signal end the server; off inside another program.</summary>
    public bool OwnsConsole { get; init; }

    /// <summary>The content built beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
