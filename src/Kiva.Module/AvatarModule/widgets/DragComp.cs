/*
 * Moves its element with the finger by converting each pointer position to a world point on the
 * element's rectangle and adding an offset fixed when the drag begins.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using System.Numerics;

namespace AvatarModule.Scripts;

/// <summary>Lets a finger drag a view element: precisely (keeping its offset from the finger) or jumping under it.</summary>
[TemplateComponent]
public sealed class DragComp : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool m_isPrecision;

    private Vector3 m_offset;
    private RectTransform? m_rt;

    protected override void Start() => m_rt = GetComponent<RectTransform>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        m_rt ??= GetComponent<RectTransform>();
        // Zero puts the element right under the finger. In precise mode, an element at x 100
        // touched at 130 gets -30 and keeps that distance.
        m_offset = Vector3.Zero;
        if (m_isPrecision && m_rt is not null &&
            RectTransformUtility.ScreenPointToWorldPointInRectangle(m_rt, eventData.Position, eventData.PressEventCamera, out var point))
            m_offset = m_rt.Position - point;
        Move(eventData);
    }

    public void OnDrag(PointerEventData eventData) => Move(eventData);

    public void OnEndDrag(PointerEventData eventData) => Move(eventData);

    private void Move(PointerEventData eventData)
    {
        m_rt ??= GetComponent<RectTransform>();
        // When the pointer cannot be projected onto the rectangle, the element stays where it was.
        if (m_rt is not null && RectTransformUtility.ScreenPointToWorldPointInRectangle(m_rt, eventData.Position, eventData.PressEventCamera, out var point))
            m_rt.Position = point + m_offset;
    }
}
