using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace KeshULib;

/// <summary>Keeps the object it sits on alive across scene loads.</summary>
[TemplateComponent]
public class DontDestroyGO : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
