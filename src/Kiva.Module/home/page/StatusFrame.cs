using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>The visible bubble around a status field: as wide as the field plus its padding.</summary>
[TemplateComponent]
public sealed class StatusFrame : Behaviour
{
    public float padding = 40;

    public void Fit(float fieldWidth)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.SizeDelta = rect.SizeDelta with { X = fieldWidth + padding };
    }
}
