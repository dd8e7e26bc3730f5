/*
 * Sets up overlay tests: an engine on the module's real resources, a scene with the overlay layer
 * in it, and a capture of the log. The capture is created before the engine and disposed after it,
 * so messages from the engine's start and shutdown are caught too.
 */
using System.Numerics;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.shell.ui.overlays;

/// <summary>A scene holding the overlay layer built from its real template, with pointer helpers.</summary>
public sealed class OverlayStage : IDisposable
{
    public OverlayStage()
    {
        T.LoadScene("Overlays", _ => Layer = TopmostUIManager.Create()!);
        T.Step();
    }

    public LogCapture Logs { get; } = new();
    public ModuleTestEngine T { get; } = new(resourcesDir: HostedModule.ModuleResources);
    public TopmostUIManager Layer { get; private set; } = null!;

    public void Step(int frames = 1) => T.Step(frames);

    public void Seconds(double seconds) => T.Step((int)Math.Round(seconds * 30));

    public static Vector2 CentreOf(Transform t) => RectTransformUtility.ScreenRect((RectTransform)t).Center;

    /// <summary>Presses and releases the pointer over the object.</summary>
    public void Click(Transform target)
    {
        // Brings the layout up to date, since the click point is computed from the target's
        // rectangle.
        Canvas.ForceUpdateCanvases();
        T.Input.MousePosition = CentreOf(target);
        // Press and release each get a frame of their own, so the input code sees both states.
        T.Input.SetButton(0, true);
        Step();
        T.Input.SetButton(0, false);
        Step();
    }

    public static bool Shown(GameObject? go) => go.Alive() && go!.ActiveInHierarchy;

    public void Dispose()
    {
        T.Dispose();
        Logs.Dispose();
    }
}
