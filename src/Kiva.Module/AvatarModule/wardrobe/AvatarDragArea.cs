using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts;

/// <summary>The viewer's touch area: hands its mouse drags to the viewer camera.</summary>
[TemplateComponent]
public sealed class AvatarDragArea : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public AvatarController? controller;

    public void OnBeginDrag(PointerEventData eventData) => controller?.BeginDrage();

    public void OnDrag(PointerEventData eventData) => controller?.Drage();

    public void OnEndDrag(PointerEventData eventData) => controller?.EndDrage();
}
