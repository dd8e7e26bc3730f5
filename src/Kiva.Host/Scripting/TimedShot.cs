using System.Globalization;

namespace Kiva.Host.Scripting;

/// <summary>A screenshot taken on a frame of the run (<c>--shot-at N:FILE</c>).</summary>
public sealed record TimedShot(int Frame, string File)
{
    /// <summary>Reads <c>N:FILE</c>; null when it is not that.</summary>
    public static TimedShot? Parse(string? text)
    {
        var colon = text?.IndexOf(':') ?? -1;
        if (colon < 1 || colon == text!.Length - 1) return null;
        return int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame > 0
            ? new TimedShot(frame, text[(colon + 1)..])
            : null;
    }

    public string Label => $"--shot-at {Frame}:{File}";
}
