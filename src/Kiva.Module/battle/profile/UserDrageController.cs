using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Battle.Profile;

/// <summary>
/// Touch and mouse control of the profile avatar: a drag turns it and pans the camera up and down, a pinch or
/// the mouse wheel moves the camera forward and back. The nearer the camera, the further it may pan; during the
/// first second it eases from where it stands to where it should be.
/// </summary>
[TemplateComponent]
public sealed class UserDrageController : Behaviour
{
    public Transform? modelTransform;
    public float rotateScale = 0.27f;
    public RectTransform? TouchRT;
    public Vector3 lastDragPosition;
    public float distance;
    public float scaleFactor = 1f;
    public float maxDistance = 6f;
    public float minDistance;
    public float yMin = -1f;
    public float yMax = 1f;
    public Vector2 oldPosition1;
    public Vector2 oldPosition2;
    public bool useMouse = true;
    public Vector3 cameraOffset;
    public Vector3 m_CameraInit;
    public Camera? m_Camera;
    public float moveFactor = 0.003f;

    private float _t1;

    protected override void Start()
    {
        Input.MultiTouchEnabled = true;
        if (m_Camera is not null) m_CameraInit = m_Camera.Transform.Position;
    }

    protected override void Update()
    {
        Steer();
        Follow(Time.DeltaTime);
    }

    private void Steer()
    {
        var touches = Input.Touches;
        if (touches.Count > 0 && touches.Any(t => !IsTouchInUi(t.Position.X, t.Position.Y, 0))) return;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Moved)
        {
            var delta = touches[0].DeltaPosition;
            modelTransform?.Rotate(0, -delta.X * rotateScale, 0);
            cameraOffset.Y -= delta.Y * moveFactor;
        }
        if (touches.Count >= 2 && (touches[0].Phase == TouchPhase.Moved || touches[1].Phase == TouchPhase.Moved)) ScaleCamera();
        else oldPosition1 = oldPosition2 = Vector2.Zero;
        if (useMouse) distance = Math.Clamp(distance - Input.MouseWheel * scaleFactor, minDistance, maxDistance);
    }

    /// <summary>Spreading the fingers brings the camera closer.</summary>
    public void ScaleCamera()
    {
        var p0 = Input.GetTouch(0).Position;
        var p1 = Input.GetTouch(1).Position;
        if (oldPosition1 != Vector2.Zero)
        {
            var change = Vector2.Distance(oldPosition1, oldPosition2) - Vector2.Distance(p0, p1);
            distance = Math.Clamp(distance - change * scaleFactor * Time.DeltaTime, minDistance, maxDistance);
        }
        oldPosition1 = p0;
        oldPosition2 = p1;
    }

    /// <summary>The vertical pan allowed at the current zoom: none at the farthest, all of it at the nearest.</summary>
    public (float Low, float High) PanLimits()
    {
        var t = ZoomFraction(distance, minDistance, maxDistance);
        return (Math.Clamp(yMin * t, yMin, yMax), Math.Clamp(yMax * t, yMin, yMax));
    }

    /// <summary>How far along the zoom range a distance lies; a range of no length counts as fully near.</summary>
    public static float ZoomFraction(float distance, float min, float max) =>
        max - min is var range && MathF.Abs(range) > 1e-6f ? (distance - min) / range : 1f;

    private void Follow(float deltaTime)
    {
        var (low, high) = PanLimits();
        cameraOffset.Y = low <= high ? Math.Clamp(cameraOffset.Y, low, high) : low;
        _t1 += deltaTime;
        if (m_Camera is null) return;
        var t = m_Camera.Transform;
        var target = m_CameraInit + cameraOffset + t.Forward * distance;
        t.Position += (target - t.Position) * MathF.Min(_t1, 1f);
    }

    public void FocusHead()
    {
        distance = maxDistance;
        cameraOffset.Y = yMax;
    }

    public void FocusBody() => distance = minDistance;

    /// <summary>Whether a screen point lies inside the touch area; without an area nothing does.</summary>
    public bool IsTouchInUi(float x, float y, float z)
    {
        if (TouchRT is null) return false;
        var corners = TouchRT.GetWorldCorners();
        return x >= corners[0].X && x <= corners[2].X && y >= corners[0].Y && y <= corners[2].Y;
    }

    public void BeginDrage() => lastDragPosition = new Vector3(Input.MousePosition, 0);

    public void Drage()
    {
        var now = new Vector3(Input.MousePosition, 0);
        modelTransform?.Rotate(0, (lastDragPosition.X - now.X) * rotateScale, 0);
        cameraOffset.Y += (lastDragPosition.Y - now.Y) * moveFactor;
        lastDragPosition = now;
    }

    public void EndDrage()
    {
    }
}
