using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Logic.UI;
using Observers;
using Observers.Interfaces;

namespace Kiva.Module.Tests.shell.ui.views;

/// <summary>A scene with the hub and a UI root over the module's resources, and view templates made in code under "Views/" paths.</summary>
public sealed class ViewStage : IDisposable
{
    public ViewStage()
    {
        T.LoadScene("Views", _ =>
        {
            new GameObject("Facade").AddComponent<Facade>();
            Manager = UIRoot.Create();
        });
    }

    public ModuleTestEngine T { get; } = new(resourcesDir: HostedModule.ModuleResources);
    public LogCapture Logs { get; } = new();
    public UIManager Manager { get; private set; } = null!;

    /// <summary>Announcements seen, as "path type".</summary>
    public List<string> Announced { get; } = new();

    /// <summary>Makes a template at "Views/<paramref name="name"/>" whose root carries a canvas, a scaler and a view of type <typeparamref name="TView"/>.</summary>
    public string Template<TView>(string name, Action<GameObject>? extra = null) where TView : BaseView, new()
    {
        var path = "Views/" + name;
        T.Engine.Resources.RegisterFactory(path, () =>
        {
            var root = GameObject.CreatePrefab(name);
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceCamera;
            root.AddComponent<CanvasScaler>();
            root.AddComponent<TView>();
            extra?.Invoke(root);
            return root;
        });
        Facade.Instance!.RegisterObserver(path, Record);
        return path;
    }

    public string Template(string name) => Template<BaseView>(name);

    private bool Record(INotification n)
    {
        Announced.Add(n.Name + " " + n.Type);
        return true;
    }

    public static (int Order, float Depth) Place(BaseView view) => (view.canvas!.SortingOrder, view.canvas.PlaneDistance);

    public void Dispose()
    {
        T.Dispose();
        Logs.Dispose();
    }
}
