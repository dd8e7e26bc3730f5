using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts;

/// <summary>
/// The wardrobe's viewer: one finger turns the avatar and moves the camera up and down, two fingers pinch it
/// nearer or farther, the mouse wheel zooms. The camera advances along its own forward direction by
/// <see cref="distance"/>, so a larger distance is a closer view; it may move up and down only when it is near.
/// Touches count only while all of them lie in the touch area, so the tabs and cells below never move it.
/// </summary>
[TemplateComponent]
public sealed class AvatarController : Behaviour
{
    public Camera? m_Camera;
    public Transform? modelTransform;
    public RectTransform? TouchRT;

    public float rotateScale = 0.27f;
    public float moveFactor = 0.003f;
    public float scaleFactor = 1f;
    public float distance;
    public float minDistance;
    public float maxDistance = 6f;
    public float yMin = -1f;
    public float yMax = 1f;
    public bool useMouse = true;
    public Vector3 cameraOffset;

    private Vector3 m_CameraInit;
    private Vector2 oldPosition1;
    private Vector2 oldPosition2;
    private Vector3 lastDragPosition;
    private float _t1;

    protected override void Start()
    {
        Input.MultiTouchEnabled = true;
        if (m_Camera is not null) m_CameraInit = m_Camera.Transform.Position;
    }

    public void FocusHead()
    {
        distance = maxDistance;
        cameraOffset.Y = yMax;
    }

    public void FocusBody() => distance = minDistance;

    /// <summary>Whether a screen point lies in the touch area, edges included; without an area none does.</summary>
    public bool IsTouchInUi(Vector2 position)
    {
        if (!TouchRT.Alive()) return false;
        var corners = TouchRT.GetWorldCorners();
        return position.X >= corners[0].X && position.X <= corners[2].X && position.Y >= corners[0].Y && position.Y <= corners[2].Y;
    }

    protected override void Update()
    {
        var touches = Input.Touches;
        if (touches.Count > 0 && touches.Any(t => !IsTouchInUi(t.Position))) return;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Moved)
        {
            var d = touches[0].DeltaPosition;
            Turn(-d.X * rotateScale);
            cameraOffset.Y -= d.Y * moveFactor;
        }
        if (touches.Count >= 2 && (touches[0].Phase == TouchPhase.Moved || touches[1].Phase == TouchPhase.Moved)) Pinch(touches[0].Position, touches[1].Position);
        else oldPosition1 = oldPosition2 = Vector2.Zero;
        if (useMouse) distance = Math.Clamp(distance - Input.MouseWheel * scaleFactor, minDistance, maxDistance);
    }

    private void Pinch(Vector2 p1, Vector2 p2)
    {
        if (oldPosition1.LengthSquared() >= 1e-10f)
        {
            var closer = Vector2.Distance(oldPosition1, oldPosition2) - Vector2.Distance(p1, p2);
            distance = Math.Clamp(distance - closer * scaleFactor * Time.DeltaTime, minDistance, maxDistance);
        }
        oldPosition1 = p1;
        oldPosition2 = p2;
    }

    protected override void LateUpdate()
    {
        var span = maxDistance - minDistance;
        var n = span != 0 ? (distance - minDistance) / span : 0f;
        var lo = Math.Clamp(yMin * n, yMin, yMax);
        var hi = Math.Clamp(yMax * n, yMin, yMax);
        cameraOffset.Y = Math.Clamp(cameraOffset.Y, Math.Min(lo, hi), Math.Max(lo, hi));
        _t1 += Time.DeltaTime;
        if (m_Camera is null) return;
        var camera = m_Camera.Transform;
        var target = m_CameraInit + cameraOffset + camera.Forward * distance;
        camera.Position = Vector3.Lerp(camera.Position, target, Math.Clamp(_t1, 0f, 1f));
    }

    // Mouse drags, bound to the touch area's pointer events. Where the mouse already counts as the first finger
    // (this desktop engine reports it as one) the touch step turns the avatar, and the drag must not turn it twice.
    public void BeginDrage() => lastDragPosition = new Vector3(Input.MousePosition, 0);

    public void Drage()
    {
        var now = new Vector3(Input.MousePosition, 0);
        if (Input.TouchCount == 0)
        {
            Turn((lastDragPosition.X - now.X) * rotateScale);
            var rise = (lastDragPosition.Y - now.Y) * moveFactor;
            cameraOffset.Y += rise;
            Debugger.Log("drage.......>   " + rise);
        }
        lastDragPosition = now;
    }

    public void EndDrage()
    {
    }

    private void Turn(float degrees)
    {
        if (modelTransform is null) return;
        var e = modelTransform.LocalEulerAngles;
        modelTransform.LocalEulerAngles = new Vector3(e.X, e.Y + degrees, e.Z);
    }
}
