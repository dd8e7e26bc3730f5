namespace Kiva.Engine;

/// <summary>Samples every enabled animator once per frame, in the order they were enabled.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> animators = new();

    protected internal override void Attach() => Engine.Loop.Add(FramePhase.Animation, "animation", Step);

    internal void Register(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(Animator a) => animators.Remove(a);

    private void Step()
    {
        var dt = Engine.Time.DeltaTime;
        foreach (var a in animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
