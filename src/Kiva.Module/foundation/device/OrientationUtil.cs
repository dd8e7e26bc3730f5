using Kiva.Engine;

namespace Common.Util;

/// <summary>The allowed automatic rotations and the saved orientation ("Orientation": 1 portrait, anything else landscape).</summary>
public static class OrientationUtil
{
    public const string Orientation = "Orientation";

    /// <summary>Allows portrait and portrait upside-down only; the current orientation stays.</summary>
    public static void SetupPortraitOrientation() => Allow(portrait: true);

    /// <summary>Allows the two landscape orientations only; the current orientation stays.</summary>
    public static void SetupLandscapeOrientation() => Allow(portrait: false);

    private static void Allow(bool portrait)
    {
        var screen = GameEngine.Current.Screen;
        screen.AutorotateToPortrait = portrait;
        screen.AutorotateToPortraitUpsideDown = portrait;
        screen.AutorotateToLandscapeLeft = !portrait;
        screen.AutorotateToLandscapeRight = !portrait;
    }

    public static bool HasOrientation() => Prefs.HasKey(Orientation);

    public static bool IsPortrait() => Prefs.GetInt(Orientation, 1) == 1;

    public static void SavePortrait(bool isPortrait) => Prefs.SetInt(Orientation, isPortrait ? 1 : 0);
}
