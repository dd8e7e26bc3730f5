/*
 * Renders a sprite, a cube and particles into a small off-screen texture and checks one pixel for
 * each expectation. The sampled pixels follow from the camera's place and field of view, so moving
 * an object, the camera or the texture size means working them out again.
 */
using System.Numerics;
using Kiva.Engine.Raylib.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Raylib.Tests.Rendering;

/// <summary>Pictures in the 3D world: a tinted, half see-through sprite over a cube, and a burst of particles.</summary>
public class SpriteAndParticleTests
{
    [Fact]
    public void ATintedSpriteShowsOverWhatIsBehindItAndParticlesShowInTheirColour() => WindowThread.Run(() =>
    {
        using var w = new WindowEngine();
        var target = new RenderTexture(120, 60);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.FieldOfView = 40;
        cam.GameObject.Tag = Camera.MainCameraTag;
        var cube = new GameObject("Cube");
        var box = cube.AddComponent<MeshRenderer>();
        box.Mesh = Primitives.Cube(1.2f);
        box.Material = new Material("Blue") { Color = new Color(0, 0, 1), Shading = ShadingModel.Unlit };
        // The cube's centre lies one unit further from the camera than the sprite at the same x,
        // so the sprite is seen in front of it.
        cube.Transform.Position = new Vector3(-1.2f, 0, 1);
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(Texture2D.Solid(16, 16, new Color32(255, 255, 255, 255)), pixelsPerUnit: 16);
        sprite.Color = new Color(1, 0, 0, 0.5f);
        sprite.Transform.Position = new Vector3(-1.2f, 0, 0);
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(1.2f, 0, 0);
        sparks.StartColor = new Color(0, 1, 0);
        // No speed, no steady emission and no fading keep the five burst particles on the emitter
        // in full green, so one fixed pixel can be tested.
        sparks.StartSpeed = 0;
        sparks.StartSize = 0.8f;
        sparks.EmissionRate = 0;
        sparks.Burst = 5;
        sparks.FadeOut = false;
        w.Engine.StepFrames(3);

        var image = target.ReadPixels()!;
        // At distance 5 a 40 degree view is about 3.64 units high, or 16.5 pixels per unit in 60
        // rows. x = -1.2 then falls near column 60 - 20 = 40, and the sparks at +1.2 near column
        // 80.
        var overCube = image.GetPixel32(41, 30);
        // Half red over pure blue is about 127 in both channels; an opaque sprite would leave no
        // blue, a hidden one no red.
        Assert.InRange(overCube.R, 100, 160);
        Assert.InRange(overCube.B, 100, 160);
        var dot = image.GetPixel32(80, 30);
        Assert.True(dot.G > 200 && dot.R < 40 && dot.B < 40, $"the particles should be green, not {dot}");
        Assert.Equal(new Color32(0, 0, 0, 255), image.GetPixel32(60, 5));
    });
}
