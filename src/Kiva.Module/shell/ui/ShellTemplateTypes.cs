/*
 * Hands the shell's view component types to the TemplateTypes registry, one pass per process
 * however often Register is called.
 */
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;
using Logic.UI;
using Logic.UI.SwitchScene.View;

namespace _Scripts.Logic.UI;

/// <summary>The shell's view components that its view templates may create.</summary>
public static class ShellTemplateTypes
{
    private static int registered;

    public static void Register()
    {
        // Exchange sets the flag and returns its old value atomically, so of several callers, even
        // on different threads, one gets 0 and registers; the rest get 1 and return.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        TemplateTypes.Register<SkeletonGraphic>();
        TemplateTypes.Register<BaseView>();
        TemplateTypes.Register<DragInstructItem>();
        TemplateTypes.Register<SwitchSceneView>();
        TemplateTypes.Register<TopmostUIManager>();
        TemplateTypes.Register<ToastTips>();
        TemplateTypes.Register<PopupBox>();
        TemplateTypes.Register<HttpLoading>();
        TemplateTypes.Register<NetworkReloadPopup>();
    }
}
