using Kiva.Engine;
using Kiva.Engine.UI;

namespace Battle.Lobby;

/// <summary>
/// Users' pictures by address for the battle pages: downloaded in the background and shown on the main thread
/// as a sprite over the whole picture with its proportions kept. A failed download is logged and the image
/// keeps what it showed.
/// </summary>
public static class RemotePicture
{
    public const string FailurePrefix = "Failed to load image: ";

    /// <summary>The largest picture accepted.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };
    private static int inFlight;

    /// <summary>Downloads still under way in the whole process, so tests can wait for them.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    public static void Load(Image? image, string? url)
    {
        if (image is null || string.IsNullOrEmpty(url)) return;
        var engine = GameEngine.Current;
        Interlocked.Increment(ref inFlight);
        _ = Fetch(url).ContinueWith(t =>
        {
            // Counted as done once the picture waits for the main thread: the next frame shows it.
            engine.Post(() => Show(image, t.Result));
            Interlocked.Decrement(ref inFlight);
        }, TaskScheduler.Default);
    }

    private static void Show(Image image, (byte[]? Png, string Error) fetched)
    {
        var texture = fetched.Png is { } png ? Texture2D.FromPng(png, "picture") : null;
        if (texture is null)
        {
            Log.Error(FailurePrefix + (fetched.Png is null ? fetched.Error : "not a PNG picture"));
            return;
        }
        if (!image.Alive()) return;
        image.Sprite = Sprite.Create(texture, name: "picture");
        image.PreserveAspect = true;
        image.Enabled = true;
    }

    private static async Task<(byte[]? Png, string Error)> Fetch(string url)
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return (null, "not a web address: " + url);
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MaxBytes) return (null, "picture too large");
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return bytes.Length > MaxBytes ? (null, "picture too large") : (bytes, string.Empty);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e.Message);
        }
    }
}
