namespace Kiva.Engine.Raylib;

/// <summary>
/// One frame drawn into a target (the window or a render texture) through its smoothing buffer: meshes are drawn
/// in the buffer; where the buffer does not take 2D overlays, it is handed on before each overlay and the overlay
/// drawn straight onto the target, and the next camera's meshes start again from a copy of the target.
/// </summary>
internal sealed class SmoothedTarget
{
    private readonly IFrameSmoothing? smoothing;
    private readonly uint target;
    private bool inBuffer;

    public SmoothedTarget(IFrameSmoothing? smoothing, uint target)
    {
        this.smoothing = smoothing;
        this.target = target;
        if (smoothing is not { TakesOverlays: true }) return;
        smoothing.Begin();
        inBuffer = true;
    }

    /// <summary>Before a camera draws: into the buffer if it draws meshes; one that only clears stays where it is.</summary>
    public void BeforeCamera(bool drawsMeshes)
    {
        if (drawsMeshes) Enter();
    }

    public void BeforeOverlay()
    {
        if (smoothing is { TakesOverlays: false }) Leave();
    }

    /// <summary>Hands the frame on if it still lies in the buffer.</summary>
    public void End() => Leave();

    private void Enter()
    {
        if (smoothing is null || inBuffer) return;
        smoothing.Begin(carryFrom: target);
        inBuffer = true;
    }

    private void Leave()
    {
        if (!inBuffer) return;
        smoothing!.ResolveInto(target);
        inBuffer = false;
    }
}
