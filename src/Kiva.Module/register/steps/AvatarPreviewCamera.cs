using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>
/// The end card's view of its avatar: a camera that draws the preview stage into a picture of its own, which
/// the card shows in its frame. It draws only while the card is on screen.
/// </summary>
[TemplateComponent]
public sealed class AvatarPreviewCamera : Behaviour
{
    public Camera? previewCamera;

    /// <summary>The picture's size in pixels.</summary>
    public Vector2 textureSize = new(720, 720);

    private RenderTexture? texture;

    public RenderTexture? Texture => texture;

    protected override void Awake()
    {
        texture = new RenderTexture(Math.Max(1, (int)textureSize.X), Math.Max(1, (int)textureSize.Y));
        if (previewCamera is not null) previewCamera.TargetTexture = texture;
    }

    public void SetDrawing(bool drawing)
    {
        if (previewCamera.Alive()) previewCamera!.Enabled = drawing;
    }
}
