using Kiva.Engine;

namespace _Scripts.Logic.UI;

/// <summary>The page-switch animation hook beside the view switcher; no switch plays anything yet.</summary>
public sealed class SwitchAnimation : Behaviour
{
    private Animator? _animator;

    protected override void Start() => _animator = GetComponent<Animator>();

    public void SwitchAnim(string triggerName) { }
}
