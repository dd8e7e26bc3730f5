namespace Kiva.Engine;

/// <summary>How a registered scene is made: the objects of a scene template (when it has one), then its build step.</summary>
internal sealed record SceneRecipe(string? TemplatePath, Action<Scene>? Build, Func<GameObject?>? LoadTemplate = null);

/// <summary>
/// A scene template's objects made ahead of their scene, in rounds: the template read, its objects copied,
/// the copies' references remapped, then the components' own load work (<see cref="ISceneLoadWork"/>) waited
/// for. The copies belong to no scene meanwhile, so nothing wakes, steps or draws until they are adopted.
/// <see cref="Fraction"/> is the share of that work done.
/// </summary>
internal sealed class SceneStaging(string sceneName, string templatePath, Func<GameObject?>? loadTemplate = null)
{
    /// <summary>Objects copied or components remapped per round.</summary>
    public const int RoundBudget = 256;

    private readonly HierarchyCloner.CloneJob job = new();
    private readonly List<GameObject> staged = new();
    private readonly List<ISceneLoadWork> works = new();
    private GameObject? template;
    private bool read;
    private int nextRoot;
    private int objectCount;
    private int componentCount;
    private int copied;
    private bool worksBegun;

    public bool Done => read && (template is null || (nextRoot == template.Transform.ChildCount && job.Remapped && WorksDone));

    private bool WorksDone => worksBegun && works.All(w => w.LoadProgress >= 1f);

    public float Fraction
    {
        get
        {
            if (!read) return 0;
            if (template is null) return 1;
            float total = 1 + objectCount + componentCount + works.Count;
            var done = 1 + copied + job.RemappedCount + works.Sum(w => Math.Clamp(w.LoadProgress, 0, 1));
            return Done ? 1 : Math.Clamp(done / total, 0, 0.999f);
        }
    }

    /// <summary>One round of work; with <paramref name="all"/> everything but the load work, at once.</summary>
    public void Step(bool all = false)
    {
        if (!read)
        {
            Read();
            if (!all) return;
        }
        if (template is null) return;
        var budget = all ? int.MaxValue : RoundBudget;
        while (budget > 0 && nextRoot < template.Transform.ChildCount)
        {
            var source = template.Transform.GetChild(nextRoot++).GameObject;
            var copy = job.Clone(source);
            copy.Name = source.Name;
            staged.Add(copy);
            var count = copy.Transform.SelfAndDescendants().Count();
            copied += count;
            budget -= count;
        }
        if (nextRoot < template.Transform.ChildCount) return;
        if (!job.Remapped)
        {
            job.Remap(all ? int.MaxValue : Math.Max(budget, RoundBudget));
            if (!job.Remapped) return;
        }
        if (worksBegun) return;
        worksBegun = true;
        if (all) return;
        foreach (var root in staged) works.AddRange(root.GetComponentsInChildren<ISceneLoadWork>(includeInactive: true));
        foreach (var w in works)
        {
            try
            {
                w.BeginLoad();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Read()
    {
        read = true;
        template = loadTemplate is null ? Resources.Load<GameObject>(templatePath) : loadTemplate();
        if (template is null)
        {
            Log.Error($"Scene '{sceneName}': no scene template at {templatePath}");
            return;
        }
        var objects = template.Transform.SelfAndDescendants().Skip(1).ToArray();
        objectCount = objects.Length;
        componentCount = objects.Sum(t => t.GameObject.ComponentsView.Count);
    }

    /// <summary>Moves the copies into <paramref name="scene"/>, as its roots in template order; they wake when the caller's deferral ends.</summary>
    public void Adopt(Scene scene, ComponentLifecycle lifecycle)
    {
        while (!read || (template is not null && (nextRoot < template.Transform.ChildCount || !job.Remapped))) Step(all: true);
        foreach (var root in staged)
        {
            foreach (var t in root.Transform.SelfAndDescendants()) t.GameObject.Scene = scene;
            scene.AddRoot(root);
            root.ActiveInHierarchy = false;
            lifecycle.RefreshActivation(root);
        }
        staged.Clear();
    }
}
