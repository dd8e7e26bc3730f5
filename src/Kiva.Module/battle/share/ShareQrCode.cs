using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Battle.Share;

/// <summary>Shows the QR code of the share page on its raw image, made when the object wakes.</summary>
[TemplateComponent]
public sealed class ShareQrCode : Behaviour
{
    public RawImage? image;
    public int pixelsPerModule = 6;

    /// <summary>The address the code holds.</summary>
    public string Link { get; private set; } = string.Empty;

    protected override void Awake()
    {
        Link = BattleWebPages.ShareLink;
        if (image is not null) image.Texture = QrTexture.Make(Link, pixelsPerModule);
    }
}
