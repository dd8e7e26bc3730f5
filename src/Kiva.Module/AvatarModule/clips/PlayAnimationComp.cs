using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts;

/// <summary>Holds the avatar's animator; plays a named state straight on it, without the clip player's graph.</summary>
[TemplateComponent]
public sealed class PlayAnimationComp : Behaviour
{
    private Animator? _animator;

    public Animator? animator => _animator ??= GetComponent<Animator>();

    protected override void Awake() => _animator = GetComponent<Animator>();

    public void Play(string name) => animator?.Play(name);
}
