using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>Keeps a world-space canvas turned like the main camera, so labels face the viewer.</summary>
[TemplateComponent]
public sealed class UILookAtCamera : Behaviour
{
    public Transform? mainCameraTran;

    protected override void Start()
    {
        mainCameraTran = Camera.Main?.Transform;
        if (GetComponent<Canvas>() is { } canvas && Camera.Main is { } main) canvas.WorldCamera = main;
    }

    protected override void LateUpdate()
    {
        if (mainCameraTran is { } cam) Transform.Rotation = cam.Rotation;
    }
}
