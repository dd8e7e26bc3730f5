namespace Kiva.Engine;

/// <summary>
/// The steps of one frame, in order. Component steps run at fixed places (fixed steps before
/// <see cref="Physics"/>, start and update steps before <see cref="AfterUpdate"/>, late steps before
/// <see cref="AfterLateUpdate"/>); engine systems hook the phases.
/// </summary>
public enum FramePhase
{
    /// <summary>Right after input is sampled: gestures, queued cross-thread work.</summary>
    Input,

    /// <summary>Pointer dispatch: UI events and clicks on colliders, before the update steps.</summary>
    Pointer,

    /// <summary>Once per fixed step, after the components' fixed steps.</summary>
    Physics,

    /// <summary>After the update steps and routines: tweens.</summary>
    AfterUpdate,

    /// <summary>Animation sampling, before the late steps.</summary>
    Animation,

    /// <summary>After the late steps: layout, skinning, anything that reads final transforms.</summary>
    AfterLateUpdate,

    /// <summary>After the frame was drawn, with end-of-frame routines.</summary>
    EndOfFrame,
}
