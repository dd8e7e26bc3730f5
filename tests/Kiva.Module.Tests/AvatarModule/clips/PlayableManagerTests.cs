using System.Numerics;
using AvatarModule.Scripts;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.AvatarModule.clips;

/// <summary>The clip player on the manual clock (one frame is 1/30 s).</summary>
public sealed class PlayableManagerTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private Animator animator = null!;

    public PlayableManagerTests()
    {
        t.LoadScene("Clips", _ =>
        {
            var go = new GameObject("Avatar");
            new GameObject("Arm", go.Transform);
            animator = go.AddComponent<Animator>();
        });
        t.Step();
    }

    public void Dispose() => t.Dispose();

    private static AnimationClip Clip(string name, float length, float angle)
    {
        var c = new AnimationClip(name);
        c.AddCurve(TransformCurve.Rotations("Arm", [(0f, MathX.Euler(0, 0, angle)), (length, MathX.Euler(0, 0, angle))]));
        c.Length = length;
        return c;
    }

    private CustomAnimationController Controller => animator.GetComponent<CustomAnimationController>()!;

    [Fact]
    public void TheFirstClipPlaysAtOnceAndTheNextFadesInOverAFifthOfASecond()
    {
        var a = Clip("a", 2, 0);
        var b = Clip("b", 2, 90);
        PlayableManager.Instance.PlayAnimation(animator, a, "a", null);
        Assert.Equal(1f, Controller.WeightOf(a));
        t.Step(3);
        PlayableManager.Instance.PlayAnimation(animator, b, "b", null);
        t.Step(3);
        Assert.Equal(0.5f, Controller.WeightOf(b), 2);
        Assert.Equal(0.5f, Controller.WeightOf(a), 2);
        t.Step(3);
        Assert.Equal(1f, Controller.WeightOf(b));
        Assert.False(Controller.IsPlayingClip(a));
    }

    [Fact]
    public void AThirdClipMidFadeSilencesTheOutgoingOneAtOnce()
    {
        var a = Clip("a", 2, 0);
        var b = Clip("b", 2, 45);
        var c = Clip("c", 2, 90);
        PlayableManager.Instance.PlayAnimation(animator, a, "a", null);
        t.Step();
        PlayableManager.Instance.PlayAnimation(animator, b, "b", null);
        t.Step(3);
        PlayableManager.Instance.PlayAnimation(animator, c, "c", null);
        Assert.Equal(0f, Controller.WeightOf(a));
        Assert.False(Controller.IsPlayingClip(a));
        t.Step(3);
        Assert.Equal(0.5f, Controller.WeightOf(c), 2);
    }

    [Fact]
    public void OnlyTheCurrentClipReportsItsEndUnderTheNameItWasFirstPlayedAs()
    {
        var done = new List<string>();
        var happy = Clip("happy", 0.5f, 10);
        var other = Clip("other", 0.5f, 20);
        PlayableManager.Instance.PlayAnimation(animator, happy, "happy", done.Add);
        t.Step(20);
        Assert.Equal(["happy"], done);
        PlayableManager.Instance.PlayAnimation(animator, other, "other", done.Add);
        t.Step(3);
        PlayableManager.Instance.PlayAnimation(animator, happy, "renamed", done.Add);
        t.Step(20);
        Assert.Equal(["happy", "happy"], done);
    }

    [Fact]
    public void AnEntryWhoseAnimatorWentWithItsSceneIsDropped()
    {
        PlayableManager.Instance.PlayAnimation(animator, Clip("a", 1, 0), "a", null);
        var before = PlayableManager.Instance.Count;
        t.LoadScene("Next", _ => new GameObject("Other").AddComponent<Animator>());
        t.Step();
        PlayableManager.Instance.PlayAnimation(GameObject.Find("Other")!.GetComponent<Animator>(), Clip("b", 1, 0), "b", null);
        Assert.Equal(before, PlayableManager.Instance.Count);
    }
}
