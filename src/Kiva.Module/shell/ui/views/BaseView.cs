using System.Collections;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI;

/// <summary>
/// The component on the root of every view template: binds the view's canvas to the UI camera, scales it by
/// the screen's width, fits the view's box collider (when it has one) to its rectangle and raises a few
/// per-frame input events.
/// </summary>
[TemplateComponent]
public class BaseView : Behaviour
{
    public Canvas? canvas;
    public CanvasScaler? canvasScaler;
    public BoxCollider? boxCollider;

    public event Action? onUpdateHandler;
    public event Action? getMouseButtonDown;
    public event Action? getMouseButtonUp;
    public event Action? getRightMouseButtonUp;
    public event Action? manyFingerTouchHandler;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvas is not null && UIManager.Instance.Alive()) canvas.WorldCamera = UIManager.Instance!.uiCamera;
        ResetCanvasScaler();
    }

    protected override void Start() => StartRoutine(FitCollider());

    protected override void Update()
    {
        onUpdateHandler?.Invoke();
        var first = Input.TouchCount > 0 ? Input.GetTouch(0) : (Touch?)null;
        if (Input.GetMouseButtonDown(0) || first?.Phase == TouchPhase.Began) getMouseButtonDown?.Invoke();
        if (Input.GetMouseButtonUp(0) || first?.Phase is TouchPhase.Ended or TouchPhase.Canceled) getMouseButtonUp?.Invoke();
        if (Input.GetMouseButtonUp(1)) getRightMouseButtonUp?.Invoke();
        if (Input.TouchCount >= 2) manyFingerTouchHandler?.Invoke();
    }

    /// <summary>Switches the scaler off and on so it computes its scale again, matching the screen's width.</summary>
    public virtual void ResetCanvasScaler()
    {
        if (canvasScaler is null) return;
        canvasScaler.Enabled = false;
        canvasScaler.Enabled = true;
        canvasScaler.MatchWidthOrHeight = 0;
    }

    // The rectangle has its screen size only after the canvas was laid out.
    private IEnumerator FitCollider()
    {
        yield return null;
        yield return null;
        boxCollider = GetComponent<BoxCollider>();
        if (boxCollider is null || Transform is not RectTransform rect) yield break;
        var size = rect.Rect.Size;
        boxCollider.Size = new Vector3(size.X, size.Y, 0);
    }
}
