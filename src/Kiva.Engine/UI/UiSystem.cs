namespace Kiva.Engine.UI;

/// <summary>
/// The UI of one engine: the enabled canvases, fitted to the screen and laid out once per frame after the
/// late updates (before drawing), and their stacking for the pointer. Created by the first canvas; it brings
/// the <see cref="EventSystem"/> with it.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    protected internal override void Attach()
    {
        Engine.Loop.Add(FramePhase.AfterLateUpdate, "ui-layout", UpdateCanvases, order: 1000);
        Engine.GetSystem<EventSystem>();
    }

    protected internal override void Detach() => canvases.Clear();

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Fits the screen-space canvases to the screen and runs every canvas's layout.</summary>
    public void UpdateCanvases()
    {
        foreach (var canvas in canvases.ToArray())
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            canvas.RefreshPlacement();
            LayoutPass.Run(canvas.Transform);
        }
    }

    /// <summary>
    /// Canvases that draw themselves and show now, topmost first: overlay canvases above camera ones, later
    /// cameras above earlier, then by sorting order and plane distance, then the later enabled.
    /// </summary>
    public IReadOnlyList<Canvas> TopmostFirst()
    {
        var cameras = Engine.Rendering.OrderedCameras().ToList();
        return canvases
            .Select((c, i) => (Canvas: c, Index: i))
            .Where(x => x.Canvas.DrawsItself && x.Canvas.IsShown)
            .OrderByDescending(x => x.Canvas.EventCamera is { } cam ? cameras.IndexOf(cam) : int.MaxValue)
            .ThenByDescending(x => x.Canvas.OverlayOrder)
            .ThenByDescending(x => x.Index)
            .Select(x => x.Canvas)
            .ToArray();
    }
}
