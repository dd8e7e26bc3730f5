using Kiva.Engine;

namespace Logic.UI;

/// <summary>
/// Builds the UI root: the <see cref="UIManager"/> with the camera that draws the UI layer over the page. The
/// module's first scene makes one and keeps it across loads, so every page finds <see cref="UIManager.Instance"/>.
/// </summary>
public static class UIRoot
{
    public const string Name = "UIRoot";

    /// <summary>The UI camera draws after the page's cameras and keeps their picture.</summary>
    public const float CameraDepth = 10;

    public static UIManager Create()
    {
        var root = new GameObject(Name) { Layer = UIManager.UILayer };
        var cameraObject = new GameObject("UICamera", root.Transform) { Layer = UIManager.UILayer };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << UIManager.UILayer;
        camera.Orthographic = true;
        camera.Depth = CameraDepth;
        var manager = root.AddComponent<UIManager>();
        manager.uiCamera = camera;
        return manager;
    }
}
