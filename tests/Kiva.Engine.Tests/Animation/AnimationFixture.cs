using System.Numerics;

namespace Kiva.Engine.Tests.Animation;

/// <summary>A figure "Figure" with one bone "Hips/Arm", and clips that hold or move the arm.</summary>
internal static class AnimationFixture
{
    public const string ArmPath = "Hips/Arm";

    public static (Animator Animator, Transform Arm) Figure()
    {
        var figure = new GameObject("Figure");
        var hips = new GameObject("Hips", figure.Transform);
        var arm = new GameObject("Arm", hips.Transform).Transform;
        return (figure.AddComponent<Animator>(), arm);
    }

    /// <summary>A clip that holds the arm at x = <paramref name="x"/> for <paramref name="length"/> seconds.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool looping = false)
    {
        var clip = new AnimationClip(name) { Looping = looping };
        clip.AddCurve(TransformCurve.Positions(ArmPath, [(0f, new Vector3(x, 0, 0)), (length, new Vector3(x, 0, 0))]));
        return clip;
    }

    /// <summary>A clip that moves the arm from x = 0 to x = <paramref name="length"/> at one unit per second.</summary>
    public static AnimationClip Slide(string name, float length = 1f, bool looping = false)
    {
        var clip = new AnimationClip(name) { Looping = looping };
        clip.AddCurve(TransformCurve.Positions(ArmPath, [(0f, Vector3.Zero), (length, new Vector3(length, 0, 0))]));
        return clip;
    }
}

/// <summary>Records the clip events its object receives, with the clip time they were meant for.</summary>
public sealed class EventLog : Component
{
    public List<string> Calls { get; } = new();

    private void AnimationStartHandler(AnimationEvent e) => Calls.Add($"start@{e.Time:0.##}:{e.StringParameter}");

    private void AnimationCompleteHandler(AnimationEvent e) => Calls.Add($"complete@{e.Time:0.##}:{e.StringParameter}");

    private void Step(AnimationEvent e) => Calls.Add($"step@{e.Time:0.##}");
}
