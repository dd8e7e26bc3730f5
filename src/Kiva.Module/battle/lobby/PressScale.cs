using Kiva.Engine.UI.Templates;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Battle.Lobby;

/// <summary>A button that shrinks a little while pressed and springs back when released, so a tap is felt.</summary>
[TemplateComponent]
public sealed class PressScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public float pressed = 0.93f;

    public void OnPointerDown(PointerEventData eventData) => Transform.TweenScale(pressed, 0.08f);

    public void OnPointerUp(PointerEventData eventData) => Transform.TweenScale(Vector3.One, 0.18f).SetEase(Ease.OutBack);
}
