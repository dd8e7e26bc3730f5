using Kiva.Engine.UI.Templates;
using Logic.Applications;

namespace _Scripts.Logic.UI;

/// <summary>
/// The module's components that its view and scene templates may create: every type of the module marked
/// <see cref="TemplateComponentAttribute"/>, and the names of its layers (<see cref="ModuleLayers"/>). Registered
/// once, before the first template loads.
/// </summary>
public static class ModuleTemplateTypes
{
    private static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        TemplateTypes.RegisterMarked(typeof(ModuleTemplateTypes).Assembly);
        ModuleLayers.Define();
    }
}
