using System.Numerics;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Galleries.OverlayGallery;

namespace Kiva.Galleries;

/// <summary>
/// The overlay layer over a sample page, one overlay after another on a 16 s loop: a toast, a two-button
/// box, the loading spinner once its delay has passed, the black reload page (its retry shows the loading
/// face) and the white reload page with its back button.
/// </summary>
public sealed class OverlayGalleryScene : IGalleryScene
{
    public const string SceneName = "OverlayGallery";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = SamplePage.Background;
        SamplePage.Build(camera);
        TopmostUIManager.Create();
        new GameObject("OverlayShow").AddComponent<OverlayShow>();
    }
}
