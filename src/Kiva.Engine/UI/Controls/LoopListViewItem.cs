namespace Kiva.Engine.UI;

/// <summary>One item of a <see cref="LoopListView"/>: which entry of the list it shows now and how far it is from the snap point.</summary>
public sealed class LoopListViewItem : UIBehaviour
{
    /// <summary>The list entry it shows, or -1 while it waits in its list's pool.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>The name of the template it was made from.</summary>
    public string TemplateName { get; internal set; } = string.Empty;

    public LoopListView? ParentListView { get; internal set; }

    /// <summary>
    /// Signed distance in canvas units from the item's snap point to the viewport's, along the list: positive
    /// when the item lies above (vertical lists) or right of (horizontal lists) the snap point.
    /// </summary>
    public float DistanceWithViewPortSnapCenter { get; internal set; }
}
