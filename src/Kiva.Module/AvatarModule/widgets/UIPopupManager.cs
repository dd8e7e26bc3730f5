using Infrastructure;
using Kiva.Engine;

namespace AvatarModule.Scripts;

/// <summary>The open popups of the avatar pages, the newest on top, each a pooled copy of a "Prefabs/UI/" template.</summary>
public sealed class UIPopupManager : SingletonPersistent<UIPopupManager>
{
    public const string TemplateFolder = "Prefabs/UI/";

    public readonly Stack<GameObject> stackUI = new();

    /// <summary>Takes a copy of the template <paramref name="name"/> from the pool and opens it under <paramref name="parent"/>.</summary>
    public GameObject? OpenUI(Transform parent, string name)
    {
        var popup = PoolManager.Instance.Spawn(TemplateFolder + name);
        if (popup is null)
        {
            Debugger.LogError("OpenUI: no popup template " + name);
            return null;
        }
        popup.Name = name;
        popup.Transform.SetParent(parent, worldPositionStays: false);
        stackUI.Push(popup);
        return popup;
    }

    public void CloseUI()
    {
        if (stackUI.Count == 0) return;
        var top = stackUI.Pop();
        // A popup left open when its page went is gone with the page.
        if (top.Alive()) PoolManager.Instance.UnSpawn(top);
    }

    public void CloseAll()
    {
        while (stackUI.Count > 0) CloseUI();
    }
}
