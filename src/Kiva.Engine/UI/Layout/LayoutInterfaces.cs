namespace Kiva.Engine.UI;

/// <summary>
/// Something with sizes a layout group can use: minimum, preferred and flexible width and height (a negative
/// value means "no opinion"). Among several on one object the highest <see cref="LayoutPriority"/> wins.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sets the rectangles of its children (layout groups) or its own (fitters), width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its own rectangle; it runs before the group controllers of the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An element that asks its layout group to leave it out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
