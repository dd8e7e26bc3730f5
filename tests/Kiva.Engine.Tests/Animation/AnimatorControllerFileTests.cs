/*
 * Checks how AnimatorControllerFile turns JSON text into a controller with states, clips and
 * transitions, and how it refuses bad input. The reading tests pass text straight to Read and need
 * no engine. The last test writes a controller and a prefab into the resources folder, loads the
 * prefab and plays the controller on its copy, covering the path from file to pose.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Animation;

public class AnimatorControllerFileTests
{
    /// <summary>
    /// The text also covers leniency: it has a comment and trailing commas. Each key is a time
    /// followed by x, y and z, with rotations in degrees. The default is the second state, so a
    /// reader that simply took the first would be caught.
    /// </summary>
    private const string Slide = """
        // A slide in from the right, then a looping bob.
        {
          "default": "idle",
          "states": [
            { "name": "slide", "length": 1,
              "curves": [
                { "path": "Band", "property": "position", "keys": [[0, 100, 0, 0], [0.5, 0, 0, 0]] },
                { "path": "Band", "property": "rotation", "keys": [[0, 0, 0, 0], [0.5, 0, 0, 90]] },
              ] },
            { "name": "idle", "loop": true, "speed": 2,
              "curves": [ { "path": "Band", "property": "scale", "step": true, "keys": [[0, 1, 1, 1], [1, 2, 2, 2]] } ] }
          ]
        }
        """;

    /// <summary>
    /// Creates the subfolders as needed; files must be written before the resource that uses them
    /// is loaded.
    /// </summary>
    private static void Write(TestEngine t, string path, string text)
    {
        var file = Path.Combine(t.ResourcesDir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void AControllerFileGivesItsStatesWithCurvesLoopsSpeedsAndDefault()
    {
        var c = AnimatorControllerFile.Read(Slide, "slide", out var error)!;
        Assert.Null(error);
        Assert.Equal(["slide", "idle"], c.States.Select(s => s.Name));
        Assert.Equal("idle", c.DefaultState!.Name);
        var slide = c.Find("Base Layer.slide")!;
        // The length comes from the "length" entry; the last key alone would give 0.5.
        Assert.Equal((1f, false), (slide.Clip!.Length, slide.Clip.Looping));
        Assert.Equal([CurveProperty.Position, CurveProperty.Rotation], slide.Clip.Curves.Select(k => k.Property));
        var idle = c.Find("idle")!;
        Assert.Equal((true, 2f, CurveInterpolation.Step), (idle.Clip!.Looping, idle.Speed, idle.Clip.Curves[0].Interpolation));
    }

    [Fact]
    public void AStateMayNameAClipOfAModelAndTheStateItFadesToWhenItEnds()
    {
        var wave = new AnimationClip("wave");
        // The last argument resolves clip references. Returning one known instance for the wave
        // lets the test check that the state holds that very clip.
        var c = AnimatorControllerFile.Read("""
            {"default": "idle", "states": [{"name": "idle", "clip": "Anim/Clips#idle"}, {"name": "wave", "clip": "Anim/Clips#wave", "exitTo": "idle"}]}
            """, "avatar", out var error, reference => reference == "Anim/Clips#wave" ? wave : new AnimationClip("idle"))!;
        Assert.Null(error);
        Assert.Same(wave, c.Find("wave")!.Clip);
        var exit = Assert.Single(c.Find("wave")!.Transitions);
        // The file names just the target; leaving at the end (1) with a 0.2 fade are the values
        // the reader fills in.
        Assert.Equal((c.Find("idle"), 1f, 0.2f), (exit.Target, exit.ExitTime, exit.Duration));
        Assert.Empty(c.Find("idle")!.Transitions);
    }

    /// <summary>
    /// In order: a clip the resolver cannot find, a fade to an absent state, an unknown property, a
    /// key one number short, key times running backwards, a repeated state name, an absent default,
    /// states that are not a list, and text that is not JSON. Each must give null and a reason, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"states": [{"name": "a", "clip": "Anim/Clips#none"}]}""")]
    [InlineData("""{"states": [{"name": "a", "exitTo": "b"}]}""")]
    [InlineData("""{"states": [{"name": "a", "curves": [{"property": "colour", "keys": [[0, 1, 1, 1]]}]}]}""")]
    [InlineData("""{"states": [{"name": "a", "curves": [{"property": "scale", "keys": [[0, 1, 1]]}]}]}""")]
    [InlineData("""{"states": [{"name": "a", "curves": [{"property": "scale", "keys": [[1, 1, 1, 1], [0, 1, 1, 1]]}]}]}""")]
    [InlineData("""{"states": [{"name": "a"}, {"name": "a"}]}""")]
    [InlineData("""{"default": "b", "states": [{"name": "a"}]}""")]
    [InlineData("""{"states": 3}""")]
    [InlineData("not json")]
    public void ABadFileIsRefusedWithAReason(string text)
    {
        Assert.Null(AnimatorControllerFile.Read(text, "bad", out var error, _ => null));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void ATemplateAnimatorTakesItsControllerByPathAndPlaysItInTheCopy()
    {
        using var ui = new UiFixture();
        Write(ui.Test, "Anim/slide.controller", Slide);
        Write(ui.Test, "Prefabs/Sliding.json", """
            { "name": "Sliding", "components": [ { "component": "Animator", "controller": "Anim/slide" } ],
              "children": [ { "name": "Band", "rect": { "size": [10, 10] } } ] }
            """);
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Sliding")!, ui.Root);
        var animator = copy.GetComponent<Animator>()!;
        var band = copy.Transform.Find("Band")!;
        // The default state is "idle", so the slide has to be started by name.
        animator.Play("Base Layer.slide", 0, 0);
        ui.Test.Step(8);
        // 8 steps are about 0.27 of the 0.5 seconds the move takes, so x has come down from 100 to
        // about 47.
        Assert.InRange(band.LocalPosition.X, 40, 60);
        ui.Test.Step(30);
        // After 38 steps the state has run past its one-second length. It does not loop and has no
        // exit, so the last keys hold: position zero and a quarter turn about z.
        Assert.Equal(Vector3.Zero, band.LocalPosition);
        Assert.Equal(90, MathX.ToEuler(band.LocalRotation).Z, 2);
    }
}
