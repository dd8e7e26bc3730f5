namespace Logic.UI.Register.View;

/// <summary>The birthday step's page.</summary>
public sealed class RegisterSettingBirthdayView : RegisterPlainStepView
{
    public new const int Step = 3;
    public const string PREFAB_PATH = "Prefabs/Register/register_setting_birthday_view";
}
