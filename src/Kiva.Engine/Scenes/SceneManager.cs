namespace Kiva.Engine;

/// <summary>
/// Scenes registered by name with the code that builds them, or with a scene template and the code that adds
/// to it. A load replaces the active scene at the next frame boundary: the old scene's objects are destroyed
/// (objects kept alive stay), the new one is built, all its components wake, <see cref="Loaded"/> is raised,
/// and their start steps run on the next frame. An asynchronous load of a template scene makes the template's
/// objects over several frames beforehand, its progress telling how much of that is done.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, SceneRecipe> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> pendingAsync = new();
    private string? pendingLoad;
    private SceneLoadOperation? pendingOperation;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Active = new Scene("Untitled") { IsLoaded = true };
        Persistent = new Scene("DontDestroyOnLoad", isPersistent: true) { IsLoaded = true };
    }

    public Scene Active { get; private set; }

    /// <summary>Objects kept alive across loads live here.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a new scene's components woke and before their start steps.</summary>
    public event Action<Scene, LoadSceneMode>? Loaded;

    public event Action<Scene>? Unloaded;

    public IReadOnlyCollection<string> RegisteredNames => builders.Keys;

    public void Register(string name, Action<Scene> build) => builders[name] = new SceneRecipe(null, build);

    /// <summary>
    /// A scene made of the objects of the scene template at <paramref name="templatePath"/> (docs/scene-templates.md),
    /// then whatever <paramref name="then"/> adds (the page's controller, say), which finds the template's objects made.
    /// </summary>
    public void RegisterTemplate(string name, string templatePath, Action<Scene>? then = null) =>
        builders[name] = new SceneRecipe(templatePath, then);

    /// <summary>A scene made of a scene template that does not come from the built-in resources (a bundle's, say);
    /// <paramref name="templateName"/> names it in messages.</summary>
    public void RegisterTemplate(string name, string templateName, Func<GameObject?> loadTemplate, Action<Scene>? then = null) =>
        builders[name] = new SceneRecipe(templateName, then, loadTemplate);

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Forgets a scene's builder (a scene that came with a bundle which is now unloaded).</summary>
    public void Unregister(string name) => builders.Remove(name);

    /// <summary>True while the name given is the active scene's.</summary>
    public bool IsActive(string name) => Active.Name == name;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void Load(string name)
    {
        if (!Check(name)) return;
        pendingLoad = name;
        pendingOperation = null;
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!Check(name))
        {
            op.Complete();
            return op;
        }
        pendingAsync.Add(op);
        return op;
    }

    private bool Check(string name)
    {
        if (builders.ContainsKey(name)) return true;
        Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
        return false;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent is not null || root.IsPrefab || root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        foreach (var t in root.Transform.SelfAndDescendants()) t.GameObject.Scene = Persistent;
        Persistent.AddRoot(root);
    }

    /// <summary>Roots of the active scene, then of the persistent one.</summary>
    internal IEnumerable<GameObject> RootObjects() => Active.Roots.ToArray().Concat(Persistent.Roots.ToArray());

    /// <summary>Every object of the loaded scenes in hierarchy order; inactive ones only when asked.</summary>
    internal IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var root in RootObjects())
        foreach (var t in root.Transform.SelfAndDescendants())
        {
            if (t.GameObject.IsDestroyed) continue;
            if (includeInactive || t.GameObject.ActiveInHierarchy) yield return t.GameObject;
        }
    }

    /// <summary>Advances asynchronous loads; runs once per frame before the frame's steps.</summary>
    internal void StepAsync()
    {
        foreach (var op in pendingAsync)
        {
            op.FramesLoading++;
            if (builders[op.SceneName] is { TemplatePath: { } path } recipe)
            {
                op.Staging ??= new SceneStaging(op.SceneName, path, recipe.LoadTemplate);
                op.Staging.Step();
                op.Progress = 0.9f * op.Staging.Fraction;
            }
            else
            {
                op.Progress = Math.Min(0.9f, op.FramesLoading * 0.3f);
            }
        }
    }

    /// <summary>The frame boundary: applies a pending load, if any.</summary>
    internal void ApplyPending()
    {
        if (pendingLoad is null)
        {
            var ready = pendingAsync.FirstOrDefault(o => o.AllowSceneActivation && o.Progress >= 0.9f);
            if (ready is null) return;
            pendingAsync.Remove(ready);
            pendingLoad = ready.SceneName;
            pendingOperation = ready;
        }
        var name = pendingLoad;
        var op = pendingOperation;
        pendingLoad = null;
        pendingOperation = null;
        Activate(name, op?.Staging);
        op?.Complete();
    }

    private void Activate(string name, SceneStaging? staging)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray()) engine.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        Unloaded?.Invoke(old);
        var scene = new Scene(name) { IsLoaded = true };
        Active = scene;
        var recipe = builders[name];
        // The template's objects wake together first, so the build step finds them awake; its own objects
        // then wake together once it is done.
        if (recipe.TemplatePath is { } path) Build(name, () => (staging ?? new SceneStaging(name, path, recipe.LoadTemplate)).Adopt(scene, engine.Lifecycle));
        if (recipe.Build is { } build) Build(name, () => build(scene));
        try
        {
            Loaded?.Invoke(scene, LoadSceneMode.Single);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Build(string name, Action step)
    {
        engine.Lifecycle.BeginDefer();
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to build: {e.Message}");
            Log.Exception(e);
        }
        finally
        {
            engine.Lifecycle.EndDefer();
        }
    }
}
