using Kiva.Engine.UI;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace Logic.UI.Register.View;

/// <summary>The two sex toggles of a group, set to show a sex without reporting it.</summary>
public static class SexToggles
{
    /// <summary>
    /// With the listeners off: the sex's toggle on and the group forbidding an empty choice, or for no sex both off
    /// and the group allowing it; then <paramref name="changed"/> listens to both again.
    /// </summary>
    public static void Show(ToggleGroup group, Toggle male, Toggle female, SexEnum sex, Action<Toggle> changed)
    {
        male.OnValueChanged.RemoveAllListeners();
        female.OnValueChanged.RemoveAllListeners();
        switch (sex)
        {
            case SexEnum.Female:
                female.IsOn = true;
                male.IsOn = false;
                group.AllowSwitchOff = false;
                break;
            case SexEnum.Male:
                male.IsOn = true;
                female.IsOn = false;
                group.AllowSwitchOff = false;
                break;
            default:
                group.AllowSwitchOff = true;
                male.IsOn = false;
                female.IsOn = false;
                break;
        }
        male.OnValueChanged.AddListener(_ => changed(male));
        female.OnValueChanged.AddListener(_ => changed(female));
    }
}
