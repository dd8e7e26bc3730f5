/*
 * Runs a headless engine with one scaled canvas and drives it by writing simulated mouse state and
 * stepping frames. Writing the state does nothing by itself until a frame runs, so each pointer
 * helper sets it first and then steps once. Drag and Click are built from Press, MoveTo and
 * Release, and the fixture owns the engine that Dispose shuts down.
 */
using System.Numerics;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Support;

/// <summary>A headless engine with one screen-space canvas scaled to the 750x1334 reference, and pointer helpers.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 750, int height = 1334)
    {
        Test = new TestEngine();
        Test.LoadScene("ui", _ => { });
        Engine.Screen.Resize(width, height);
        Canvas = NewCanvas("Canvas");
        Canvas.Transform.GameObject.AddComponent<CanvasScaler>();
        // Lays the canvas out now, so that screen rects can be read before the first step.
        Canvas.ForceUpdateCanvases();
    }

    public TestEngine Test { get; }

    public GameEngine Engine => Test.Engine;

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public SimulatedInput Input => Test.Backend.SimulatedInput;

    public static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var rt = UiElement.Create(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>The screen point at the centre of an element.</summary>
    public static Vector2 CenterOf(RectTransform rt) => RectTransformUtility.ScreenRect(rt).Center;

    public void MoveTo(Vector2 screen)
    {
        Input.MousePosition = screen;
        Step();
    }

    public void Press(Vector2 screen)
    {
        Input.MousePosition = screen;
        Input.SetButton(0, true);
        Step();
    }

    public void Release()
    {
        Input.SetButton(0, false);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        // Starts at 1 because Press has already put the pointer at the start; five steps land at
        // 0.2, 0.4 and so on up to 1, the exact end point.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public void Click(RectTransform rt)
    {
        Press(CenterOf(rt));
        Release();
    }

    public void Dispose() => Test.Dispose();
}
