namespace Kiva.Engine;

/// <summary>What the animation phase advances and samples once per frame: animators and clip players.</summary>
internal interface IAnimationEvaluated
{
    bool IsActiveAndEnabled { get; }

    void Evaluate(float deltaTime);
}

/// <summary>Samples every enabled animator and clip player once per frame, in the order they were enabled.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimationEvaluated> animators = new();

    protected internal override void Attach() => Engine.Loop.Add(FramePhase.Animation, "animation", Step);

    internal void Register(IAnimationEvaluated a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(IAnimationEvaluated a) => animators.Remove(a);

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
