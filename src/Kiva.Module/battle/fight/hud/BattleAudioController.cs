/*
 * Lets battle code play a sound without a reference to the scene: Awake publishes this component
 * in the static instance, and Play hands it to a selector that picks one source. OnDestroy
 * withdraws it.
 */
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Battle.Fight;

/// <summary>The battle's nine sound sources, set in the scene; the music starts with it.</summary>
[TemplateComponent]
public sealed class BattleAudioController : Behaviour
{
    public static BattleAudioController? instance;

    public AudioSource? _bgmAudio;
    public AudioSource? _throwAudio;
    public AudioSource? _collideGumloAudio;
    public AudioSource? _collideHeadAudio;
    public AudioSource? _collideUpperBodyAudio;
    public AudioSource? _collideLowerBodyAudio;
    public AudioSource? _buttonAudio;
    public AudioSource? _winAudio;
    public AudioSource? _failAudio;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A later controller may already have taken the field, and the old one's end must not
        // clear it.
        if (instance == this) instance = null;
    }

    public static void Play(Func<BattleAudioController, AudioSource?> source)
    {
        // Silent when no controller is alive, or when the chosen source is unset or destroyed.
        if (instance.Alive() && source(instance!) is { } s && s.IsAlive) s.Play();
    }
}
