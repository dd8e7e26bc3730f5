using Kiva.Engine;

namespace KeshULib;

/// <summary>Keeps the object it sits on alive across scene loads.</summary>
public class DontDestroyGO : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
