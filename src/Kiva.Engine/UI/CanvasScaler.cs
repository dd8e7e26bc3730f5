using System.Numerics;

namespace Kiva.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions as the screen changes.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Scale between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas is at least the reference size.</summary>
    Expand,

    /// <summary>The canvas is at most the reference size.</summary>
    Shrink,
}

/// <summary>
/// Sets the scale factor of the screen-space canvas on its object, so that layouts made for a reference
/// resolution (750x1334 by default) fit the screen. Switching it off keeps the last factor; switching it on
/// again recomputes it at once.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public const float DefaultReferencePixelsPerUnit = 100f;

    private float matchWidthOrHeight;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(750, 1334);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 scales by width, 1 by height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels per unit.</summary>
    public float ReferencePixelsPerUnit { get; set; } = DefaultReferencePixelsPerUnit;

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScale(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var rw = Math.Max(1f, ReferenceResolution.X);
        var rh = Math.Max(1f, ReferenceResolution.Y);
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(width / rw, height / rh),
            ScreenMatchMode.Shrink => Math.Max(width / rw, height / rh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(width / rw), MathF.Log2(height / rh), matchWidthOrHeight)),
        };
    }

    protected internal override void OnEnable() => GetComponent<Canvas>()?.RefreshPlacement();
}
