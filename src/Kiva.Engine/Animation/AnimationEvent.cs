namespace Kiva.Engine;

/// <summary>
/// A call by function name at a time of a clip: the animator's object receives it (every component with a method
/// of that name, taking nothing or this event) when the playing clip's time passes <see cref="Time"/>.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = string.Empty;
    public int IntParameter { get; set; }
    public float FloatParameter { get; set; }
    public string StringParameter { get; set; } = string.Empty;
    public object? ObjectReferenceParameter { get; set; }

    /// <summary>The clip that fired the event, set while it is delivered.</summary>
    public AnimationClip? Clip { get; internal set; }

    /// <summary>The animator that delivered it, set while it is delivered.</summary>
    public Animator? Animator { get; internal set; }
}
