using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts.UI;

/// <summary>How a carousel lays its items out.</summary>
public enum FSlideType
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>One carousel item as the carousel tracks it: its target and its starting place of the current move.</summary>
public sealed class FScollObject
{
    public RectTransform? rectTransform;
    public int countID;
    public Vector2 postion;
    public Vector2 lastpostion;
}

/// <summary>What a carousel tells the items that care.</summary>
public interface IFScrollItem
{
    void OnScrollInit(FScrollPage page, int id);

    void OnScrollClick();

    /// <summary>The item has become the centred one.</summary>
    void OnScrollPitch();
}

/// <summary>A carousel item that takes the press itself, so a tap on it centres it; derived items react to taps and centring.</summary>
[TemplateComponent]
public class FScrollItem : Behaviour, IFScrollItem, IPointerDownHandler, IPointerUpHandler
{
    public const float TapSlop = 2f;

    public FScrollPage? scrollPage;
    public int ItemID;
    public Vector2 lastPointer;

    public virtual void OnScrollInit(FScrollPage page, int id)
    {
        scrollPage = page;
        ItemID = id;
    }

    public virtual void OnScrollClick()
    {
    }

    public virtual void OnScrollPitch()
    {
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        lastPointer = eventData.Position;
        scrollPage?.OnScrollDown();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (scrollPage is null) return;
        scrollPage.OnScrollUp();
        if (Vector2.Distance(eventData.Position, lastPointer) > TapSlop) return;
        OnScrollClick();
        scrollPage.MoveToItemID(ItemID);
    }
}
