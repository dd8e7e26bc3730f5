/*
 * Start gives both sliders the range 0 to 100 and the middle value, and then their change events
 * write straight to the transform of _dragComp. Each handler sets an absolute turn or size from
 * the slider value, so nothing accumulates between events.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using System.Numerics;

namespace AvatarModule.Scripts;

/// <summary>Turns and scales a dragged element with two sliders (50 is no turn and the natural size).</summary>
[TemplateComponent]
public sealed class ImageDiyController : Behaviour
{
    public Slider? sldAngel;
    public Slider? sldScale;
    public DragComp? _dragComp;

    protected override void Start()
    {
        foreach (var s in new[] { sldAngel, sldScale })
        {
            if (s is null) continue;
            s.MinValue = 0;
            s.MaxValue = 100;
            s.Value = 50;
        }
        // The listeners are added after the values are set, so the setup above does not reach the
        // handlers and leaves the element's turn and scale alone.
        sldAngel?.OnValueChanged.AddListener(OnAngleChanged);
        sldScale?.OnValueChanged.AddListener(OnScaleChanged);
    }

    public void OnAngleChanged(float v)
    {
        if (_dragComp is null) return;
        var t = _dragComp.Transform;
        var euler = MathX.ToEuler(t.LocalRotation);
        Debugger.Log("rotate1 " + euler.Z);
        // Maps 0..100 to -180..180 degrees: 75 gives 25 * 180 / 50 = 90. Only z is replaced; the x
        // and y angles are read back and kept.
        var z = (v - 50) * 180 / 50;
        Debugger.Log("rotate2 " + z);
        t.LocalRotation = MathX.Euler(euler.X, euler.Y, z);
    }

    public void OnScaleChanged(float v)
    {
        if (_dragComp is null) return;
        var t = _dragComp.Transform;
        // 25 gives half size, 100 double and 0 flattens the element to nothing; z keeps its scale.
        t.LocalScale = new Vector3(v / 50, v / 50, t.LocalScale.Z);
    }
}
