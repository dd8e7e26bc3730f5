using System.Collections;
using System.Numerics;
using _Scripts.Logic.UI;
using Common.Util;
using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.UI;
using Observers;

namespace Logic.UI;

/// <summary>
/// Opens the module's views from their templates under one UI root, one instance per template path, and
/// stacks them: every new view gets the next sorting order and a smaller plane distance (nearer the UI
/// camera), and a reopened view comes to the front. Every open, hide and close is announced on the hub under
/// the template path with the type "open", "hide" or "close". The module's root is made by its first scene and
/// kept for the whole run; the views belong to the page that opened them: when the page's scene goes, they go
/// with it and the stack starts afresh for the next page.
/// </summary>
public sealed class UIManager : SingletonMono<UIManager>
{
    /// <summary>The layer the UI camera draws; hidden views go to the default layer.</summary>
    public const int UILayer = 5;
    public const int HiddenLayer = 0;

    public const string Open = "open";
    public const string Hide = "hide";
    public const string Close = "close";

    private Transform? _trans;
    private Dictionary<string, BaseView>? _uiDic = new();
    private readonly float _interval = 5;
    private readonly float _minDepth = -200;
    private const float FirstDepth = 100;
    private float _currentDepth = FirstDepth;
    private int _currentLayerOrder;
    private readonly int _layerOrderInterval = 5;

    /// <summary>The camera that draws the UI layer; every view's canvas renders through it.</summary>
    public Camera? uiCamera;

    public string projOpenedByCommands { get; set; } = string.Empty;

    /// <summary>Plane distance the next new view gets.</summary>
    public float CurrentDepth => _currentDepth;

    /// <summary>Sorting order the next new view gets.</summary>
    public int CurrentLayerOrder => _currentLayerOrder;

    protected override void Awake()
    {
        Instance = this;
        _trans = Transform;
        _currentLayerOrder = 0;
        GameObject.Engine.Scenes.Unloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        GameObject.Engine.Scenes.Unloaded -= OnSceneUnloaded;
        _uiDic?.Clear();
        _uiDic = null;
    }

    /// <summary>A root kept across loads drops the views of the page that went and starts its stack afresh.</summary>
    private void OnSceneUnloaded(Scene scene)
    {
        foreach (var view in Views.Values.ToArray())
            if (view.Alive()) DestroyImmediate(view.GameObject);
        Views.Clear();
        _currentDepth = FirstDepth;
        _currentLayerOrder = 0;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Back from the background the screen may have changed size: scale the views again once it settled.
        if (!paused) Invoke(ResetUICanvasScaler, 0.5f);
    }

    public T? OpenView<T>(string path) where T : class
    {
        Log.Info(">> open UI view: " + path);
        if (Views.TryGetValue(path, out var open))
        {
            Reopen(path, open);
            return open.GetComponent<T>();
        }
        var view = CreateView(path);
        if (view is null) return null;
        Register(path, view);
        return view.GetComponent<T>();
    }

    /// <summary>Opens like <see cref="OpenView{T}"/>, answering once the template has loaded (in a later frame when it was not open).</summary>
    public void OpenViewAsync<T>(string path, Action<T?> callback) where T : class
    {
        Log.Info(">> open UI view: " + path);
        if (Views.TryGetValue(path, out var open))
        {
            Reopen(path, open);
            callback(open.GetComponent<T>());
            return;
        }
        StartRoutine(OpenWhenLoaded(path, callback));
    }

    public GameObject? OpenView(string path)
    {
        if (Views.TryGetValue(path, out var open))
        {
            Reopen(path, open);
            return open.GameObject;
        }
        var view = CreateView(path);
        if (view is null) return null;
        view.canvas!.WorldCamera = uiCamera;
        Register(path, view);
        view.Transform.LocalRotation = Quaternion.Identity;
        ReleaseUnusedAssets();
        return view.GameObject;
    }

    public T? GetView<T>(string path) where T : class => Views.TryGetValue(path, out var view) ? view.GetComponent<T>() : null;

    public GameObject? GetView(string path) => Views.TryGetValue(path, out var view) ? view.GameObject : null;

    /// <summary>Takes the view off the UI layer; it keeps its place in the stack and its instance.</summary>
    public void HideView(string path)
    {
        if (!Views.TryGetValue(path, out var view)) return;
        TransformUtil.SwitchLayer(view.Transform, HiddenLayer);
        Publish(path, view, Hide);
    }

    public void CloseView(string path)
    {
        if (Views.TryGetValue(path, out var view))
        {
            Publish(path, view, Close);
            Destroy(view.GameObject);
            _currentDepth += _interval;
            // A close gives back less order than an open took, so a later view still lands above the survivors.
            _currentLayerOrder = _currentLayerOrder - _layerOrderInterval + 2;
            Views.Remove(path);
        }
        ReleaseUnusedAssets();
    }

    /// <summary>The template of a view or asset by path.</summary>
    public GameObject? LoadGameObject(string path)
    {
        ModuleTemplateTypes.Register();
        return Resources.Load<GameObject>(path);
    }

    /// <summary>The first thing a ray from the UI camera through the screen point hits in the 3D scene, or an empty hit.</summary>
    public RaycastHit GetRaycastHit(Vector2 screenPosition)
    {
        if (!uiCamera.Alive()) return default;
        return Physics.Raycast(uiCamera!.ScreenPointToRay(screenPosition), out var hit) ? hit : default;
    }

    public void ResetUICanvasScaler()
    {
        foreach (var view in Views.Values.ToArray())
            if (view.Alive()) view.ResetCanvasScaler();
    }

    public void OnQuit() => App.Quit();

    private Dictionary<string, BaseView> Views => _uiDic ?? [];

    private IEnumerator OpenWhenLoaded<T>(string path, Action<T?> callback) where T : class
    {
        yield return null;
        if (Views.TryGetValue(path, out var open))
        {
            callback(open.GetComponent<T>());
            yield break;
        }
        var view = CreateView(path);
        if (view is not null) Register(path, view);
        ReleaseUnusedAssets();
        callback(view?.GetComponent<T>());
    }

    /// <summary>Builds a new view from its template, placed under the UI root with the next order and depth.</summary>
    private BaseView? CreateView(string path)
    {
        var template = LoadGameObject(path);
        if (template is null)
        {
            Log.Error("UI view template not found: " + path);
            return null;
        }
        if (template.GetComponent<BaseView>() is null)
        {
            Log.Error("UI view template has no BaseView on its root: " + path);
            return null;
        }
        var go = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var view = go.GetComponent<BaseView>()!;
        go.Transform.SetParent(_trans, worldPositionStays: false);
        TransformUtil.SwitchLayer(go.Transform, UILayer);
        view.canvas = go.GetComponent<Canvas>();
        if (view.canvas is null)
        {
            Log.Error("UI view has no canvas on its root: " + path);
            DestroyImmediate(go);
            return null;
        }
        view.canvas.SortingOrder = _currentLayerOrder;
        _currentLayerOrder += _layerOrderInterval;
        view.canvas.PlaneDistance = _currentDepth;
        _currentDepth = Math.Max(_currentDepth - _interval, _minDepth);
        return view;
    }

    private void Register(string path, BaseView view)
    {
        Views[path] = view;
        Publish(path, view, Open);
    }

    private void Reopen(string path, BaseView view)
    {
        TransformUtil.SwitchLayer(view.Transform, UILayer);
        BringToFront(view);
        Publish(path, view, Open);
    }

    /// <summary>Puts the view where the newest one stands and moves every view that was level with it or in front of it back one step.</summary>
    private void BringToFront(BaseView view)
    {
        var canvas = view.canvas!;
        var old = canvas.PlaneDistance;
        canvas.PlaneDistance = _interval + _currentDepth;
        canvas.SortingOrder = _currentLayerOrder - _layerOrderInterval;
        foreach (var other in Views.Values)
        {
            if (ReferenceEquals(other, view) || other.canvas is not { } c) continue;
            Debugger.Log("switch ui depth:{0},ui name:{1},depth:{2}", old, other.GameObject.Name, c.PlaneDistance);
            if (c.PlaneDistance > old) continue;
            c.PlaneDistance += _interval;
            c.SortingOrder -= _layerOrderInterval;
        }
    }

    private static void Publish(string path, BaseView view, string type) => Facade.Instance?.SendNotification(path, view, type);

    private static void ReleaseUnusedAssets()
    {
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }
}
