using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>Stretches a backdrop quad over the whole screen as the main camera sees it.</summary>
[TemplateComponent]
public sealed class CoveredScreen : Behaviour
{
    protected override void Awake()
    {
        if (Camera.Main is not { } cam) return;
        var low = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        var high = cam.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, 0));
        var size = Vector3.Abs(high - low);
        Transform.LocalScale = new Vector3(size.X, MathF.Max(size.Y, size.Z), 1);
    }
}
