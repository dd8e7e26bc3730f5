using Kiva.Engine;

namespace Battle.Share;

/// <summary>
/// The battle pages' share: a picture of the screen as the page's main camera shows it, with the backdrop drawn
/// beneath it (the host's own bar and the topmost overlays are not in it), as PNG and Base64 text.
/// </summary>
public static class BattleShare
{
    /// <summary>Seconds between the tap and the picture: the buttons are gone and the QR code shows by then.</summary>
    public const float CaptureDelay = 0.5f;

    /// <summary>Seconds the QR code stays after the picture.</summary>
    public const float ShownAfterCapture = 2f;

    public static Texture2D CaptureScreen()
    {
        if (Camera.Main is { } main) return ScreenCapture.Capture(ScreenCapture.UpTo(main));
        return ScreenCapture.Capture([]);
    }

    public static string ConvertToBase64(Texture2D picture) => Convert.ToBase64String(picture.EncodeToPng());
}
