using System.Numerics;

namespace Kiva.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn on top of every camera's picture.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn on top of <see cref="Canvas.WorldCamera"/>'s picture, ordered by sorting order and plane distance.</summary>
    ScreenSpaceCamera,

    /// <summary>Placed in the 3D world (labels over avatars) and drawn over its camera's picture.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Screen-space canvases fill the screen and place their elements in screen pixels
/// (origin at the bottom left) whatever their camera, scaled by <see cref="ScaleFactor"/> (set by a
/// <see cref="CanvasScaler"/> when there is one). A screen-space canvas bound to a camera draws over that
/// camera's picture, above canvases of lower <see cref="SortingOrder"/> and, at equal order, above canvases of
/// greater <see cref="PlaneDistance"/>; the pointer follows the same stacking. A world-space canvas keeps its
/// place in the 3D world and is projected through its camera (or the main camera). A canvas under another
/// canvas is part of it, unless <see cref="OverrideSorting"/> gives it a sorting order of its own.
/// </summary>
public sealed class Canvas : UIBehaviour, IOverlayDrawer
{
    private float scaleFactor = 1f;
    private RenderMode renderMode;
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size)? unfitted;

    /// <summary>
    /// How the canvas reaches the screen. A canvas made world-space after it was fitted to the screen gets back
    /// the place and size it had before.
    /// </summary>
    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            if (value != RenderMode.WorldSpace || unfitted is not { } u) return;
            unfitted = null;
            var rt = RectTransform;
            rt.Set(u.AnchorMin, u.AnchorMax, Vector2.Zero, u.Size, u.Pivot);
            rt.LocalPosition = u.Position;
            rt.LocalRotation = u.Rotation;
            rt.LocalScale = u.Scale;
        }
    }

    /// <summary>The camera a screen-space canvas draws over, or that projects a world-space canvas.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Distance in front of the camera: at equal sorting order, nearer canvases are on top.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>For a canvas under another: draw and catch the pointer with its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Pixels per canvas unit of a screen-space canvas.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>Sprite pixels per canvas unit for sprites of the default 100 pixels per unit.</summary>
    public float ReferencePixelsPerUnit => GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? CanvasScaler.DefaultReferencePixelsPerUnit;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>True for a canvas that draws itself: a root, or one with its own sorting order.</summary>
    public bool DrawsItself => IsRootCanvas || OverrideSorting;

    /// <summary>The camera pointer positions over this canvas are seen by (null for overlay canvases).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode switch
            {
                RenderMode.ScreenSpaceCamera => root.WorldCamera.Alive() ? root.WorldCamera : null,
                RenderMode.WorldSpace => root.WorldCamera.Alive() ? root.WorldCamera : Camera.Main,
                _ => null,
            };
        }
    }

    Camera? IOverlayDrawer.OverlayCamera => EventCamera;

    int IOverlayDrawer.OverlayOrder => OverlayOrder;

    /// <summary>Drawing order among the canvases over one camera: sorting order first, then nearer on top.</summary>
    public int OverlayOrder
    {
        get
        {
            var distance = RootCanvas.DistanceForOrder();
            return Math.Clamp(SortingOrder, -1000, 1000) * 2_000_000 - (int)Math.Clamp(MathF.Round(distance * 100f), -999_999f, 999_999f);
        }
    }

    private float DistanceForOrder() => RenderMode switch
    {
        RenderMode.ScreenSpaceCamera when EventCamera is not null => PlaneDistance,
        RenderMode.WorldSpace when EventCamera is { } cam => Vector3.Distance(cam.Transform.Position, Transform.Position),
        _ => 0f,
    };

    /// <summary>Whether the canvas shows now: enabled, active, and on a layer its camera draws.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var root = RootCanvas;
            if (root.RenderMode == RenderMode.ScreenSpaceOverlay) return true;
            var cam = EventCamera;
            if (cam is null) return root.RenderMode == RenderMode.ScreenSpaceCamera;
            return cam.IsActiveAndEnabled && cam.TargetTexture is null && cam.ShowsLayer(root.GameObject.Layer);
        }
    }

    /// <summary>How points of this canvas's elements map to the screen.</summary>
    internal CanvasSpace Space
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == RenderMode.WorldSpace && EventCamera is { } cam ? CanvasSpace.Projected(cam) : CanvasSpace.Screen;
        }
    }

    private Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        foreach (var c in t.GameObject.GetComponents<Canvas>())
            if (c.Enabled) return c;
        return null;
    }

    /// <summary>Runs the layout of every canvas now, as the frame does before drawing.</summary>
    public static void ForceUpdateCanvases() => GameEngine.Current.GetSystem<UiSystem>().UpdateCanvases();

    protected internal override void OnEnable()
    {
        Engine.GetSystem<UiSystem>().Add(this);
        Engine.Rendering.AddOverlay(this);
        RefreshPlacement();
    }

    protected internal override void OnDisable()
    {
        Engine.Rendering.RemoveOverlay(this);
        if (Engine.TryGetSystem<UiSystem>(out var ui)) ui!.Remove(this);
    }

    /// <summary>Fits a root screen-space canvas to the screen at the current scale factor.</summary>
    internal void RefreshPlacement()
    {
        if (!IsRootCanvas || RenderMode == RenderMode.WorldSpace || IsDestroyed) return;
        var screen = Engine.Screen;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) ScaleFactor = scaler.ComputeScale(screen.Width, screen.Height);
        var s = ScaleFactor;
        var rt = RectTransform;
        unfitted ??= (rt.LocalPosition, rt.LocalRotation, rt.LocalScale, rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta);
        var size = new Vector2(screen.Width / s, screen.Height / s);
        var half = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size || rt.AnchorMin != rt.AnchorMax || rt.Pivot != half)
            rt.Set(half, half, rt.AnchoredPosition, size, half);
        var center = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        if (Vector3.DistanceSquared(rt.Position, center) > 1e-6f) rt.Position = center;
        if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (Vector3.DistanceSquared(rt.LocalScale, scale) > 1e-10f) rt.LocalScale = scale;

        static float NonZero(float v) => v == 0 ? 1 : v;
    }

    public void DrawOverlay(OverlayList list)
    {
        if (!DrawsItself || !IsShown) return;
        CanvasPainter.Paint(this, list);
    }
}
