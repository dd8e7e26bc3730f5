using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>The birthday step's page.</summary>
[TemplateComponent]
public sealed class RegisterSettingBirthdayView : RegisterPlainStepView
{
    public new const int Step = 3;
    public const string PREFAB_PATH = "Prefabs/Register/register_setting_birthday_view";
}
