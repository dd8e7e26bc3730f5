using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Battle.Fight;

/// <summary>
/// A picture by web address for the battle panels, as a routine the panel runs itself (so a new turn can stop it):
/// the whole picture becomes a sprite pivoted at its lower-left corner. Only http and https addresses are fetched;
/// a failure is logged and nothing is shown.
/// </summary>
public static class PictureDownload
{
    public const string FailurePrefix = "Failed to load image: ";

    public static IEnumerator Load(string? url, Action<Sprite> shown)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Error(FailurePrefix + "not a web address: " + url);
            yield break;
        }
        using var request = WebRequest.Get(url);
        while (!request.isDone) yield return null;
        var texture = request.error.Length == 0 && request.bytes is { } png ? Texture2D.FromPng(png, "picture") : null;
        if (texture is null)
        {
            Log.Error(FailurePrefix + (request.error.Length > 0 ? request.error : "not a PNG picture"));
            yield break;
        }
        shown(Sprite.Create(texture, pivot: System.Numerics.Vector2.Zero, name: "picture"));
    }
}
