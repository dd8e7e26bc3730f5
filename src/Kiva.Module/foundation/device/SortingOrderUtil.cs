using Kiva.Engine;

namespace Common.Util;

/// <summary>Forces one sorting order on every renderer below its object, inactive ones included.</summary>
public class SortingOrderUtil : Behaviour
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                Log.Error("sortingOrder::" + value);
                r.SortingOrder = value;
            }
        }
    }

    /// <summary>Adds a new component (also when the object has one) and sets its order.</summary>
    public static SortingOrderUtil ChangeSortingOrder(GameObject go, int sortingOrder)
    {
        var util = go.AddComponent<SortingOrderUtil>();
        util.SortingOrder = sortingOrder;
        return util;
    }
}
