/*
 * Describes one view of the scene and converts points between world, viewport and screen. Enabling
 * a camera registers it with the engine's rendering, whose list Main and AllCameras read. Viewport
 * points run 0..1 across PixelRect, and their z is the distance along the view axis in world
 * units. WorldToViewportPoint and ViewportToWorldPoint mirror each other, and the screen
 * conversions and rays are built on them, so a change to one needs the same change in the other.
 */
using System.Numerics;

namespace Kiva.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A view into the scene. Cameras draw in order of <see cref="Depth"/>, each into its viewport
/// <see cref="Rect"/> (0..1 of the screen or of <see cref="TargetTexture"/>), showing the layers in
/// <see cref="CullingMask"/>. Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// Vertical angle in degrees; the horizontal one follows from Aspect.
    /// </summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>
    /// Half the height of the view in world units, so 5 shows 10 units from bottom to top.
    /// </summary>
    public float OrthographicSize { get; set; } = 5f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }
    public int CullingMask { get; set; } = ~0;
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height of the viewport unless set.</summary>
    public float Aspect
    {
        get
        {
            // A set value wins until ResetAspect. Otherwise the viewport decides: the left half of
            // a 1600 × 800 screen gives 800 / 800 = 1. A height of zero gives 1 instead of a
            // division by zero.
            if (aspectOverride is { } a) return a;
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
        set => aspectOverride = value;
    }

    private float? aspectOverride;

    public void ResetAspect() => aspectOverride = null;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main => GameEngine.Current.Rendering.Cameras.FirstOrDefault(c => c.CompareTag(MainCameraTag) && c.IsActiveAndEnabled);

    public static IReadOnlyList<Camera> AllCameras => GameEngine.Current.Rendering.Cameras;

    /// <summary>
    /// Each layer is one bit, so layer 3 tests the bit worth 8. Layers must be 0 to 31, as the
    /// shift wraps beyond that.
    /// </summary>
    public bool ShowsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The viewport in pixels of the screen or the target texture.</summary>
    public Rect PixelRect
    {
        get
        {
            float w, h;
            if (TargetTexture is not null)
            {
                w = TargetTexture.Width;
                h = TargetTexture.Height;
            }
            else
            {
                w = GameObject.Engine.Screen.Width;
                h = GameObject.Engine.Screen.Height;
            }
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>World to view space: the camera at the origin looking along +Z (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inv)
            ? inv
            : Matrix4x4.Identity;

    private float TanHalfFov => MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        // With a 90 degree field of view and aspect 1, a point 5 right and 10 ahead gives nx = 0.5
        // and so viewport x 0.75. Behind the camera z is negative and a perspective x and y come
        // out mirrored, so check z before using them.
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * Aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            // Avoids dividing by zero for a point level with the camera; the returned z is still
            // the true one.
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * TanHalfFov * Aspect);
            ny = v.Y / (z * TanHalfFov);
        }
        return new Vector3((nx + 1f) / 2f, (ny + 1f) / 2f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the view axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        // A perspective view widens with distance, so x and y scale with z, and z = 0 gives the
        // camera's own position. An orthographic view keeps its width at every distance.
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z)
            : new Vector3(nx * TanHalfFov * Aspect * viewport.Z, ny * TanHalfFov * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        // Takes off the viewport's offset before scaling, so the viewport must have a size above
        // zero.
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        // Rays start on the near plane, not at the camera.
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        // Orthographic rays all run parallel to the view axis. In perspective, a second point one
        // unit deeper at the same viewport spot gives the direction.
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(vp.X, vp.Y));
    }

    protected internal override void OnEnable() => GameObject.Engine.Rendering.AddCamera(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.RemoveCamera(this);
}
