/*
 * Counts frames in Update over windows of real time and registers itself as an overlay only while
 * enabled.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Common.Tools;

/// <summary>An on-screen frame-rate counter: the rate of the last half second and the mean of all measured rates.</summary>
[TemplateComponent]
public class FPS : Behaviour, IOverlayDrawer
{
    public float updateInterval = 0.5f;
    private float lastInterval;
    private int frames;
    private float fps;
    private float sum;
    private float num;

    public Camera? OverlayCamera => null;

    public int OverlayOrder => 1000;

    /// <summary>The label as drawn.</summary>
    public string Text => $"fps:{fps:F0} avg:{(num > 0 ? sum / num : 0f):F0}";

    protected override void OnEnable() => GameObject.Engine.Rendering.AddOverlay(this);

    protected override void OnDisable() => GameObject.Engine.Rendering.RemoveOverlay(this);

    protected override void Start()
    {
        lastInterval = Time.RealtimeSinceStartup;
        frames = 0;
    }

    protected override void Update()
    {
        frames++;
        var now = Time.RealtimeSinceStartup;
        // The window closes only when strictly more than updateInterval has passed, so the divisor
        // below stays positive even for an interval of 0. For example, 30 frames in 0.52 s give
        // 57.7, drawn as 58.
        if (now <= lastInterval + updateInterval) return;
        fps = frames / (now - lastInterval);
        // Each window weighs the same in the average, whatever its length.
        sum += fps;
        num += 1;
        frames = 0;
        lastInterval = now;
    }

    public void DrawOverlay(OverlayList list) =>
        list.Add(new OverlayText(Font.Default, Text, new Vector2(10, Screen.Height - 10), 40, Color.Red));
}
