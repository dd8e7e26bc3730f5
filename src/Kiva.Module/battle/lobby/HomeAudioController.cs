using Kiva.Engine.UI.Templates;
using Kiva.Engine;

namespace Battle.Lobby;

/// <summary>
/// The battle home's sounds: the background music, the button click and the matching loop. Each source is made
/// on this object from the built-in clip named for it, unless the scene gives one.
/// </summary>
[TemplateComponent]
public sealed class HomeAudioController : Behaviour
{
    public static HomeAudioController? instance;

    public AudioSource? bgmAudio;
    public AudioSource? btnAudio;
    public AudioSource? matchAudio;

    public string bgmClip = "Audio/Battle/lobby_bgm";
    public string btnClip = "Audio/Battle/button_click";
    public string matchClip = "Audio/Battle/matching_loop";

    protected override void Awake()
    {
        bgmAudio ??= Source(bgmClip, loop: true, volume: 0.45f);
        btnAudio ??= Source(btnClip, loop: false, volume: 0.8f);
        matchAudio ??= Source(matchClip, loop: true, volume: 0.6f);
    }

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlayClick() => btnAudio?.Play();

    private AudioSource Source(string clip, bool loop, float volume)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>(clip);
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }
}
