using Infrastructure;
using Kiva.Engine;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The holder of the registration answers, kept in the settings store under "RegisterDataKey". The answers
/// themselves come with the registration pages; wiping them already works, since the host may ask for it at any time.
/// </summary>
public sealed class RegisterProfilesController : SingletonPersistent<RegisterProfilesController>
{
    public const string RegisterDataKey = "RegisterDataKey";

    /// <summary>Forgets the saved answers and saves the settings store at once.</summary>
    public void Clear()
    {
        Prefs.DeleteKey(RegisterDataKey);
        Prefs.Save();
    }
}
