using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Battle.Lobby;

/// <summary>
/// Users' pictures by address for the battle pages: a web request polled by a routine on the image, shown as a
/// sprite over the whole picture with its proportions kept. A failed download is logged and the image keeps
/// what it showed; an image that goes away aborts its download.
/// </summary>
public static class RemotePicture
{
    public const string FailurePrefix = "Failed to load image: ";

    public static void Load(Image? image, string? url)
    {
        if (!image.Alive() || string.IsNullOrEmpty(url)) return;
        // Only web addresses: an address from a reply never reads a local file.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Error(FailurePrefix + "not a web address: " + url);
            return;
        }
        image.StartRoutine(Download(image, url));
    }

    private static IEnumerator Download(Image image, string url)
    {
        using var request = WebRequest.Get(url);
        while (!request.isDone) yield return null;
        var texture = request.bytes is { } png ? Texture2D.FromPng(png, "picture") : null;
        if (texture is null)
        {
            Log.Error(FailurePrefix + (request.error.Length > 0 ? request.error : "not a PNG picture"));
            yield break;
        }
        image.Sprite = Sprite.Create(texture, name: "picture");
        image.PreserveAspect = true;
        image.Enabled = true;
    }
}
