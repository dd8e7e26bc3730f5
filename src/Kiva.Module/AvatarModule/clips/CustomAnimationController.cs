/*
 * Plays clips on one animator through a graph whose mixer blends at most two of them at a time.
 * Play builds the graph when there is none, gives a new clip its input and events, and passes the
 * input's index to PlayMix, which starts the first clip at once or begins a fade. Update then
 * moves the weights frame by frame. A clip's index is the same in the cache, in _inputs and in the
 * mixer, and all three must stay in step.
 */
using Kiva.Engine;

namespace AvatarModule.Scripts;

/// <summary>
/// One animator's clip mixer: one input per distinct clip ever played, a 0.2 s cross-fade from the current clip
/// to the next, and start and end events on each clip that report only this avatar's current clip.
/// </summary>
public sealed class CustomAnimationController : Behaviour
{
    /// <summary>
    /// Fade progress per second: 1 / 5 gives the 0.2 s.
    /// </summary>
    public const float TransitionSpeed = 5.0f;
    /// <summary>
    /// The clip events call by these texts, so they must equal the names of the two public handlers
    /// below.
    /// </summary>
    public const string StartHandler = "AnimationStartHandler";
    public const string CompleteHandler = "AnimationCompleteHandler";

    public Action<string>? onAnimationStart;
    public Action<string>? onAnimationComplete;

    private AnimGraph? _playableGraph;
    private AnimOutput? _playableOutput;
    private ClipMixer? _mixerPlayable;
    private readonly Dictionary<AnimationClip, int> _cacheClipPlayables = new(ReferenceEqualityComparer.Instance);
    private readonly List<ClipNode> _inputs = new();
    private int _clipIndex;
    private int _currentClipIndex = -1;
    private int _previousClipIndex = -1;
    /// <summary>
    /// From 0 up to 1 while a fade runs, -1 when none does.
    /// </summary>
    private float _transitionProgress = -1;

    /// <summary>
    /// Each read uses up a number. Reading it anywhere but in Play would push later indices out of
    /// step with _inputs.
    /// </summary>
    public int GenerateClipIndex => _clipIndex++;

    public int CurrentClipIndex => _currentClipIndex;
    public int PreviousClipIndex => _previousClipIndex;

    /// <summary>The weight of a clip's input, 0 when the clip was never played here.</summary>
    public float WeightOf(AnimationClip clip) =>
        _mixerPlayable is not null && _cacheClipPlayables.TryGetValue(clip, out var i) ? _mixerPlayable.GetInputWeight(i) : 0;

    public bool IsPlayingClip(AnimationClip clip) => _cacheClipPlayables.TryGetValue(clip, out var i) && _inputs[i].IsPlaying;

    public void Play(Animator animator, AnimationClip animationClip, string animationName)
    {
        if (_playableGraph is not { IsValid: true })
        {
            _playableGraph = AnimGraph.Create("CustomPlayableGraph-" + animator.GameObject.Name);
            _playableGraph.SetTimeUpdateMode(GraphTimeUpdateMode.GameTime);
            _mixerPlayable = ClipMixer.Create(_playableGraph);
            _playableOutput = AnimOutput.Create(_playableGraph, "Animation", animator).SetSource(_mixerPlayable);
        }
        if (!_cacheClipPlayables.TryGetValue(animationClip, out var clipIndex))
        {
            var node = ClipNode.Create(_playableGraph, animationClip);
            clipIndex = GenerateClipIndex;
            _mixerPlayable!.SetInputCount(clipIndex + 1);
            _mixerPlayable.ConnectInput(clipIndex, node);
            _inputs.Add(node);
            var id = node.Handle.Id;
            // The events sit on the clip, which other controllers may play too; hence the
            // reference to this one and the node's id. The name is the one given at the clip's
            // first play here, and later plays report it again.
            animationClip.AddEvent(new AnimationEvent { Time = 0, FunctionName = StartHandler, IntParameter = id, StringParameter = animationName, ObjectReferenceParameter = this });
            animationClip.AddEvent(new AnimationEvent { Time = animationClip.Length, FunctionName = CompleteHandler, IntParameter = id, StringParameter = animationName, ObjectReferenceParameter = this });
            _cacheClipPlayables[animationClip] = clipIndex;
        }
        PlayMix(clipIndex);
    }

    private void PlayMix(int clipIndex)
    {
        // With nothing to fade from, the first clip gets full weight immediately.
        if (_currentClipIndex < 0)
        {
            _transitionProgress = -1;
            _mixerPlayable!.SetInputWeight(clipIndex, 1);
            _inputs[clipIndex].SetTime(0);
            _inputs[clipIndex].Play();
            _playableGraph!.Play();
        }
        else
        {
            BeginTransition(clipIndex);
        }
        _currentClipIndex = clipIndex;
    }

    private void BeginTransition(int nextClipIndex)
    {
        // Cuts short a fade still running: if C is asked for during A to B, A is silenced and the
        // fade goes from B to C. When the current clip was just replayed, both indices are equal
        // and it must keep its weight.
        if (_previousClipIndex >= 0 && _previousClipIndex != _currentClipIndex)
        {
            _mixerPlayable!.SetInputWeight(_previousClipIndex, 0);
            _inputs[_previousClipIndex].Pause();
        }
        _transitionProgress = 0;
        _previousClipIndex = _currentClipIndex;
        _currentClipIndex = nextClipIndex;
        _inputs[nextClipIndex].SetTime(0);
        _inputs[nextClipIndex].Play();
    }

    protected override void Update()
    {
        if (_transitionProgress < 0 || _currentClipIndex < 0 || _previousClipIndex < 0) return;
        // The same clip was asked for again. It restarted at time 0 and needs full weight at once,
        // also when it was still fading in.
        if (_currentClipIndex == _previousClipIndex)
        {
            _mixerPlayable!.SetInputWeight(_currentClipIndex, 1);
            _transitionProgress = -1;
            return;
        }
        // With frames of 0.05 s the progress goes 0.25, 0.5, 0.75, 1, so the fourth frame ends the
        // fade.
        _transitionProgress += Time.DeltaTime * TransitionSpeed;
        if (_transitionProgress >= 1)
        {
            _transitionProgress = -1;
            _mixerPlayable!.SetInputWeight(_currentClipIndex, 1);
            _mixerPlayable.SetInputWeight(_previousClipIndex, 0);
            _inputs[_previousClipIndex].Pause();
        }
        else
        {
            _mixerPlayable!.SetInputWeight(_currentClipIndex, _transitionProgress);
            _mixerPlayable.SetInputWeight(_previousClipIndex, 1 - _transitionProgress);
        }
    }

    public void AnimationStartHandler(AnimationEvent e) => Report(e, onAnimationStart);

    public void AnimationCompleteHandler(AnimationEvent e) => Report(e, onAnimationComplete);

    private void Report(AnimationEvent e, Action<string>? callback)
    {
        if (!ReferenceEquals(e.ObjectReferenceParameter, this) || callback is null || _currentClipIndex < 0) return;
        // During a fade from A to B, A's end event still carries A's id and is dropped here.
        if (e.IntParameter == _inputs[_currentClipIndex].Handle.Id) callback(e.StringParameter);
    }

    protected override void OnDestroy()
    {
        onAnimationStart = null;
        onAnimationComplete = null;
        if (_playableGraph is { IsValid: true }) _playableGraph.Destroy();
        // A clip can outlive this component; events left on it would keep pointing here.
        foreach (var clip in _cacheClipPlayables.Keys) clip.RemoveEvents(e => ReferenceEquals(e.ObjectReferenceParameter, this));
    }
}
