namespace Kiva.Engine.UI.Templates;

/// <summary>
/// The component types templates may create, by name: the engine registers its UI components and the 3D ones
/// of scene templates, and the module registers its own (those marked <see cref="TemplateComponentAttribute"/>)
/// at start-up. A template naming any other type fails to load.
/// Names are the type's short name and its full name; when two types share a short name, only the first
/// keeps it and the other answers to its full name.
/// </summary>
public static class TemplateTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);

    static TemplateTypes()
    {
        Type[] engine =
        [
            typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup), typeof(RectMask), typeof(Image), typeof(RawImage),
            typeof(Text), typeof(EmojiText), typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider), typeof(Scrollbar), typeof(Dropdown),
            typeof(ScrollRect), typeof(InputField), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(GridLayoutGroup),
            typeof(ContentSizeFitter), typeof(LayoutElement), typeof(LoopListView), typeof(LoopListViewItem), typeof(SkeletonGraphic), typeof(Animator),
            // The 3D set of scene templates.
            typeof(Camera), typeof(Light), typeof(MeshRenderer), typeof(SphereCollider), typeof(BoxCollider), typeof(CapsuleCollider),
            typeof(Rigidbody), typeof(AudioSource), typeof(SpawnPoint), typeof(ModelByAddress), typeof(RenderSettings),
            typeof(SpriteRenderer), typeof(ParticleSystem), typeof(Animation), typeof(LineRenderer),
            typeof(Rigidbody2D), typeof(BoxCollider2D), typeof(CircleCollider2D), typeof(FixedJoint2D),
        ];
        foreach (var t in engine) Add(t);
    }

    /// <summary>Allows templates to create components of type <typeparamref name="T"/>.</summary>
    public static void Register<T>() where T : Component => Register(typeof(T));

    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component type templates can create", nameof(type));
        Add(type);
    }

    private static void Add(Type type)
    {
        lock (Gate)
        {
            if (!ByName.TryAdd(type.Name, type) && ByName[type.Name] != type)
                Log.Warning($"Template type name {type.Name} is taken by {ByName[type.Name].FullName}; use {type.FullName} for the other");
            ByName[type.FullName ?? type.Name] = type;
        }
    }

    /// <summary>Allows every component type of <paramref name="assembly"/> that carries <see cref="TemplateComponentAttribute"/>.</summary>
    public static void RegisterMarked(System.Reflection.Assembly assembly)
    {
        foreach (var type in assembly.GetTypes().Where(t => t.IsDefined(typeof(TemplateComponentAttribute), inherit: false)).OrderBy(t => t.FullName, StringComparer.Ordinal))
            Register(type);
    }

    /// <summary>The allowed type of that name, or null.</summary>
    public static Type? Resolve(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    public static bool IsAllowed(Type type)
    {
        lock (Gate) return ByName.ContainsValue(type);
    }
}
