using KeshULib;
using Kiva.Engine;

namespace Kiva.Galleries;

/// <summary>
/// The overlay layer over a sample page, one overlay after another on a 16 s loop: a toast, a two-button
/// box, the loading spinner once its delay has passed, the black reload page (its retry shows the loading
/// face) and the white reload page with its back button. The page and the show are the scene template
/// "Scenes/Galleries/OverlayGallery"; the overlay layer is the module's own.
/// </summary>
public sealed class OverlayGalleryScene : IGalleryScene
{
    public const string SceneName = "OverlayGallery";

    public string Name => SceneName;

    public string TemplatePath => "Scenes/Galleries/OverlayGallery";

    public void Build(Scene scene) => TopmostUIManager.Create();
}
