/*
 * Registers the registration's view components with the template system, after the shell's own,
 * and does so only once however often it is called.
 */
using _Scripts.Logic.UI;
using Kiva.Engine.UI.Templates;
using Logic.UI.Register.View;

namespace Logic.UI.Register;

/// <summary>The registration's components that its scene and view templates may create.</summary>
public static class RegisterTemplateTypes
{
    private static int registered;

    public static void Register()
    {
        ShellTemplateTypes.Register();
        // Exchange sets the flag and returns its old value in one atomic step, so only the call
        // that reads 0 goes on.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        TemplateTypes.Register<RegisterSceneView>();
        TemplateTypes.Register<RegisterPlainStepView>();
        TemplateTypes.Register<RegisterStartView>();
        TemplateTypes.Register<RegisterChoosingSexView>();
        TemplateTypes.Register<RegisterSettingBirthdayView>();
        TemplateTypes.Register<RegisterChoosingTagsView>();
        TemplateTypes.Register<RegisterSettingNicknameView>();
        TemplateTypes.Register<RegisterEndView>();
    }
}
