/*
 * Checks the TweenUtil wrappers against a headless engine: that they reach the right property,
 * take the right time and run the completion action as expected. A test builds game objects,
 * starts tweens with Done as the action, then advances time by hand through engine.Step. The
 * expected values imply 30 steps to the second, so 15 steps are half a second. Two observations
 * are shared by the tests: the completions counter that Done raises, and Running, which asks the
 * engine's TweenRunner what is still alive. Tweens move only while the engine steps, so assertions
 * must follow enough steps.
 */
using System.Numerics;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Text = Kiva.Engine.UI.Text;

namespace Kiva.Module.Tests.foundation.ui;

public sealed class TweenUtilTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();
    private int completions;

    public void Dispose() => engine.Dispose();

    private void Done() => completions++;

    /// <summary>
    /// Counts only entries whose IsActive is true, so a finished tween still sitting in the
    /// runner's list is not taken for a running one.
    /// </summary>
    private int Running => engine.Engine.GetSystem<TweenRunner>().Active.Count(t => t.IsActive);

    [Fact]
    public void Move_is_linear_and_runs_the_action_once_at_the_end()
    {
        var t = new GameObject("mover").Transform;
        TweenUtil.Move(t, new Vector3(30, 0, 0), 1f, Done);
        // Half of the one second: 30 units * 15/30 = 15, which an eased curve would generally
        // miss. The 16 steps that follow make 31, one more than the second needs, and the last 5
        // would expose an action that runs again.
        engine.Step(15);
        Assert.InRange(t.Position.X, 14.9f, 15.1f);
        engine.Step(16);
        Assert.Equal(new Vector3(30, 0, 0), t.Position);
        engine.Step(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void No_action_is_allowed()
    {
        var t = new GameObject("mover").Transform;
        TweenUtil.LocalMove(t, Vector3.One, 0.5f, null);
        engine.Step(20);
        Assert.Equal(Vector3.One, t.LocalPosition);
    }

    /// <summary>
    /// These strings must match the arms of the switch in the theory below. "BlendableColor" has no
    /// arm and reaches the default one, so a misspelt name would quietly test that wrapper again.
    /// </summary>
    public static TheoryData<string> GuardedWrappers => new()
    {
        "Move", "Rotations", "LocalRotations", "Quaternions", "Look", "PunchPos", "ShakePos", "ShakeRot", "BlendMove",
        "BlendScale", "Aspect", "FieldOfView", "CameraShake", "MaterialColor", "TextFade", "TextType", "BlendableColor", "SpriteColor",
    };

    [Theory]
    [MemberData(nameof(GuardedWrappers))]
    public void An_empty_or_destroyed_target_starts_nothing_and_calls_nothing(string wrapper)
    {
        var go = new GameObject("gone");
        var camera = go.AddComponent<Camera>();
        var text = go.AddComponent<Text>();
        var sprite = go.AddComponent<SpriteRenderer>();
        // The transform and components are fetched before the destruction, so the wrappers receive
        // references to destroyed objects, while the arms that pass null cover the empty case.
        var t = go.Transform;
        EngineObject.DestroyImmediate(go);
        Action start = wrapper switch
        {
            "Move" => () => TweenUtil.Move(t, Vector3.One, 0.1f, Done),
            "Rotations" => () => TweenUtil.Rotations(t, Vector3.One, 0.1f, Done),
            "LocalRotations" => () => TweenUtil.LocalRotations(null, Vector3.One, 0.1f, Done),
            "Quaternions" => () => TweenUtil.Quaternions(t, Quaternion.Identity, 0.1f, Done),
            "Look" => () => TweenUtil.Look(t, Vector3.One, 0.1f, Done),
            "PunchPos" => () => TweenUtil.PunchPos(t, Vector3.One, 0.1f, 5, 1, Done),
            "ShakePos" => () => TweenUtil.ShakePos(t, 0.1f, 1, 5, 90, false, Done),
            "ShakeRot" => () => TweenUtil.ShakeRot(null, 0.1f, 1, 5, 90, true, Done),
            "BlendMove" => () => TweenUtil.BlendMove(t, Vector3.One, 0.1f, Done),
            "BlendScale" => () => TweenUtil.BlendScale(t, Vector3.One, 0.1f, Done, false),
            "Aspect" => () => TweenUtil.Aspect(camera, 2, 0.1f, Done),
            "FieldOfView" => () => TweenUtil.FieldOfView(null, 2, 0.1f, Done),
            "CameraShake" => () => TweenUtil.ShakePos(camera, 0.1f, 1, 5, 90, true, Done),
            "MaterialColor" => () => TweenUtil.DoColor((Material?)null, Color.Red, 0.1f, Done),
            "TextFade" => () => TweenUtil.DOFade(text, 0, 0.1f, Done),
            "TextType" => () => TweenUtil.DOText(null, "abc", 0.1f, Done),
            "SpriteColor" => () => TweenUtil.DoColor(sprite, Color.Red, Done),
            _ => () => TweenUtil.BlendableColor(text, Color.Red, 0.1f, Done),
        };

        start();
        // Ten steps are a third of a second, longer than the 0.1 s tweens, so one that had started
        // would have called Done by now. The sprite tween lasts two seconds and would instead show
        // up in Running.
        engine.Step(10);

        Assert.Equal(0, Running);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_sprite_renderer_takes_its_new_colour_linearly_over_two_seconds()
    {
        var sprite = new GameObject("tag").AddComponent<SpriteRenderer>();
        sprite.Color = Color.Black;
        TweenUtil.DoColor(sprite, Color.White, Done);
        // 31 steps are 31/60 of the two seconds, about 0.517, hence the narrow range around one
        // half.
        engine.Step(31);
        Assert.InRange(sprite.Color.R, 0.49f, 0.52f);
        engine.Step(31);
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The expected count is per wrapper, and two wrappers run. With set false both finish and give
    /// 2 * 1 completions; with set true both loop on, giving none and leaving two running tweens
    /// after ten times their duration.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Looping_scales_never_complete(bool set, int expectedCompletions)
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        TweenUtil.Scales(a, new Vector3(2, 2, 2), 0.2f, Done, set, LoopType.Yoyo);
        TweenUtil.BlendScale(b, Vector3.One, 0.2f, Done, set);
        engine.Step(60);
        Assert.Equal(2 * expectedCompletions, completions);
        Assert.Equal(set ? 2 : 0, Running);
    }

    [Fact]
    public void Canvas_group_fades_and_text_types_in()
    {
        var go = new GameObject("view");
        var group = go.AddComponent<CanvasGroup>();
        var text = go.AddComponent<Text>();
        TweenUtil.Group(group, 0f, 0.5f, Done);
        TweenUtil.DOText(text, "你好<color=red>世界</color>", 1f, Done);
        // At half a second the fade has ended and the text is half typed: two of its four visible
        // characters, as the colour tags do not count. Only the start is compared, because markup
        // may follow it.
        engine.Step(15);
        Assert.Equal(0f, group.Alpha);
        Assert.StartsWith("你好", text.Value);
        engine.Step(16);
        Assert.Equal("你好<color=red>世界</color>", text.Value);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Blendable_colours_add_up()
    {
        var text = new GameObject("label").AddComponent<Text>();
        text.Color = new Color(0, 0, 0, 1);
        // Both tweens run at once on the same colour and contribute their difference from the
        // start: red 0 + 0.5 and green 0 + 0.25. Plain tweens to a target would fight, the second
        // pulling red back to 0.
        TweenUtil.BlendableColor(text, new Color(0.5f, 0, 0, 1), 0.5f, Done);
        TweenUtil.BlendableColor(text, new Color(0, 0.25f, 0, 1), 0.5f, Done);
        engine.Step(20);
        Assert.Equal(0.5f, text.Color.R, 3);
        Assert.Equal(0.25f, text.Color.G, 3);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Camera_and_material_wrappers_reach_their_property()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        var material = new Material("m");
        TweenUtil.FieldOfView(camera, 30f, 0.2f, Done);
        TweenUtil.DOFade(material, 0.25f, 0.2f, Done);
        TweenUtil.DOOffset(material, new Vector2(1, 2), 0.2f, null);
        engine.Step(10);
        Assert.Equal(30f, camera.FieldOfView);
        Assert.Equal(0.25f, material.Color.A);
        Assert.Equal(new Vector2(1, 2), material.MainTextureOffset);
        // Three tweens ran, but the offset one was given no action, so two completions are right.
        Assert.Equal(2, completions);
    }
}
