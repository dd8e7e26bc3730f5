/*
 * Writes a small skeleton file and its atlas into a test engine's resources, shows it with a
 * graphic on a canvas, and checks the triangles that end up in the overlay. Tests go from WithArm
 * to Graphic, then usually to Initialize and Step, and read the result through Drawn, Centre and
 * Turn. A frame lasts 1/30 s, so the 1 s swing takes 30 frames and the 0.5 s blink takes 15. The
 * file must be in place before Graphic loads it.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Animation2D;

public class SkeletonGraphicTests
{
    // A blinking dot on an arm that swings: enough to see bones, slots, colour keys, curves and tracks.
    private const string Arm = """
        {
          "format": "kiva-skeleton", "version": 1, "name": "arm", "size": [100, 100],
          "atlas": "arm.png",
          "regions": { "dot": [0, 0, 4, 4] },
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ],
          "slots": [ { "name": "dot", "bone": "arm", "region": "dot", "x": 20, "width": 8, "height": 8 } ],
          "animations": {
            "swing": { "duration": 1, "bones": { "arm": { "rotate": [ { "t": 0, "angle": 0 }, { "t": 1, "angle": 90 } ] } } },
            "blink": { "duration": 0.5, "slots": { "dot": { "color": [ { "t": 0, "color": "#ffffffff", "curve": "step" }, { "t": 0.25, "color": "#ffffff00", "curve": "step" } ] } } }
          },
          "defaultAnimation": "swing"
        }
        """;

    /// <summary>
    /// The engine comes first because it supplies the resources folder. The caller owns the
    /// returned engine and must dispose it. Another JSON text can be passed to test a file that
    /// must not load.
    /// </summary>
    private static TestEngine WithArm(string json = Arm)
    {
        var t = new TestEngine();
        var dir = Path.Combine(t.ResourcesDir, "Spines", "Arm");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "arm_SkeletonData.json"), json);
        File.WriteAllBytes(Path.Combine(dir, "arm.png"), Texture2D.Solid(8, 8, new Color32(255, 255, 255)).EncodeToPng());
        return t;
    }

    /// <summary>
    /// Builds the overlay anew at each call, so the list shows the pose of the moment and must be
    /// fetched again after a step.
    /// </summary>
    private static List<OverlayTriangles> Drawn(TestEngine t) =>
        t.Engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayTriangles>().ToList();

    /// <summary>A 100 × 100 graphic centred on the screen point given, on a screen-space canvas.</summary>
    private static SkeletonGraphic Graphic(TestEngine t, Vector2 screenCentre)
    {
        var canvas = UiElement.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var half = new Vector2(t.Engine.Screen.Width, t.Engine.Screen.Height) / 2f;
        // The position is measured from the middle of the canvas, so half the screen size is taken
        // off to turn a screen point into it.
        var rt = UiElement.Create("spinner", canvas, screenCentre - half, new Vector2(100, 100));
        var g = rt.GameObject.AddComponent<SkeletonGraphic>();
        g.SkeletonData = Resources.Load<SkeletonData>("Spines/Arm/arm_SkeletonData");
        return g;
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their midpoint is the middle of the quad.
    /// </summary>
    private static Vector2 Centre(OverlayTriangles quad) => (quad.Positions[0] + quad.Positions[2]) / 2f;

    /// <summary>
    /// Corners 0 and 5 are the two ends of the edge that runs along the dot's own X axis; its angle
    /// is therefore the turn of the bone in degrees, and its length the dot's width.
    /// </summary>
    private static float Turn(OverlayTriangles quad)
    {
        var right = quad.Positions[5] - quad.Positions[0];
        return MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg;
    }

    [Fact]
    public void TheDefaultAnimationLoopsAndMovesTheDrawing()
    {
        using var t = WithArm();
        var g = Graphic(t, new Vector2(200, 300));
        g.Initialize();
        // Holds the animation at its start while the frame is drawn, so that the first check sees
        // the unturned arm: 200 + 10 + 20 = 230.
        g.Freeze = true;
        t.Step();
        var first = Drawn(t).Single();
        Assert.Equal(230f, Centre(first).X, 3);
        Assert.Equal(300f, Centre(first).Y, 3);
        Assert.Equal(8f, Vector2.Distance(first.Positions[0], first.Positions[5]), 3);

        g.Freeze = false;
        t.Step(15);
        var half = Drawn(t).Single();
        Assert.Equal(45f, Turn(half), 2);
        // The arm pivots at 200 + 10 = 210. At 45 degrees the dot, 20 away, lies 14.14 to the side
        // and 14.14 in Y, at about (224.14, 314.14).
        Assert.Equal(210f + 20f * MathF.Cos(MathF.PI / 4), Centre(half).X, 2);
        Assert.Equal(300f + 20f * MathF.Sin(MathF.PI / 4), Centre(half).Y, 2);

        var loops = 0;
        g.AnimationState!.GetCurrent(0)!.Complete += _ => loops++;
        // 15 frames have run already, so these 45 end at frame 60, and the 30-frame loop completes
        // at frames 30 and 60.
        t.Step(45);
        Assert.Equal(2, loops);
    }

    [Fact]
    public void APlayOnceAnimationHoldsItsLastPoseAndCompletesOnce()
    {
        using var t = WithArm();
        var g = Graphic(t, new Vector2(200, 300));
        g.Initialize();
        var completions = 0;
        g.AnimationState!.SetAnimation(0, "swing", loop: false)!.Complete += _ => completions++;
        // 60 frames are twice the length of swing; a loop would have completed twice by then and
        // swung again, where this one stays at 90 degrees.
        t.Step(60);
        Assert.Equal(1, completions);
        Assert.Equal(90f, Turn(Drawn(t).Single()), 2);
    }

    [Fact]
    public void AHigherTrackWinsAndQueuedAnimationsFollow()
    {
        using var t = WithArm();
        var g = Graphic(t, new Vector2(200, 300));
        g.Initialize();
        g.AnimationState!.SetAnimation(1, "blink", loop: true);
        // 9 frames are 0.3 s, in the hidden half of blink. Swing still runs on track 0 but has no
        // colour keys, so the alpha of 0 from track 1 stands, and a wholly transparent dot yields
        // no triangles.
        t.Step(9);
        Assert.Empty(Drawn(t));
        // This brings track 1 to 0.5 s, where the loop begins again with the dot visible.
        t.Step(6);
        Assert.Single(Drawn(t));

        g.AnimationState.SetAnimation(0, "blink", loop: false);
        g.AnimationState.ClearTrack(1);
        g.AnimationState.AddAnimation(0, "swing", loop: true);
        // Blink, played once on track 0, lasts 15 frames; one more and the queued swing has taken
        // its place.
        t.Step(16);
        Assert.Equal("swing", g.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void DataSetAfterTheGraphicWokeIsBuiltOnTheNextFrame()
    {
        using var t = WithArm();
        var g = Graphic(t, new Vector2(200, 300));
        var data = g.SkeletonData;
        // Takes away the data that Graphic has set, so that the graphic lives through a frame with
        // nothing to build from. Initialize is not called here: setting the data and stepping must
        // be enough.
        g.SkeletonData = null;
        t.Step();
        Assert.False(g.IsValid);
        g.SkeletonData = data;
        t.Step();
        Assert.True(g.IsValid);
        Assert.Equal("swing", g.AnimationState!.GetCurrent(0)!.Animation.Name);
        t.Step();
        Assert.Single(Drawn(t));
    }

    [Fact]
    public void AnUnknownAnimationNameIsAnErrorNotACrash()
    {
        using var t = WithArm();
        var g = Graphic(t, new Vector2(200, 300));
        g.Initialize();
        // The unknown name gives a null entry instead of an exception, and the default animation
        // keeps its track.
        Assert.Null(g.AnimationState!.SetAnimation(0, "dance", true));
        Assert.Equal("swing", g.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// Each case swaps one piece of the good JSON for a bad one. The first text must match the JSON
    /// to the letter, spaces included, or the file stays good and the load succeeds.
    /// </summary>
    [Theory]
    [InlineData("\"format\": \"kiva-skeleton\"", "\"format\": \"other\"", "not a kiva-skeleton file")]
    [InlineData("\"region\": \"dot\", \"x\"", "\"region\": \"ring\", \"x\"", "unknown region ring")]
    [InlineData("\"parent\": \"root\"", "\"parent\": \"hand\"", "parent hand")]
    [InlineData("\"atlas\": \"arm.png\"", "\"atlas\": \"../../outside.png\"", "could not be loaded")]
    public void ABrokenFileIsReportedWithItsReasonAndLoadsAsNothing(string good, string bad, string reason)
    {
        using var t = WithArm(Arm.Replace(good, bad));
        var logged = new List<string>();
        void Capture(LogEntry e) => logged.Add(e.Message);
        Log.MessageReceived += Capture;
        try
        {
            Assert.Null(Resources.Load<SkeletonData>("Spines/Arm/arm_SkeletonData"));
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        // One and the same log entry must name the asset and give the reason.
        Assert.Contains(logged, m => m.Contains("arm_SkeletonData") && m.Contains(reason));
    }

    [Fact]
    public void TheMaterialTintsTheDrawing()
    {
        using var t = WithArm();
        File.WriteAllText(Path.Combine(t.ResourcesDir, "Tint.mat"), """{ "color": "#ff000080", "shading": "unlit", "transparent": true }""");
        var g = Graphic(t, new Vector2(200, 300));
        g.Material = Resources.Load<Material>("Tint");
        g.Initialize();
        t.Step();
        var tint = Drawn(t).Single().Color;
        // The dot has no colour of its own, so the material's colour comes through unchanged: ff
        // is 1, 00 is 0, and 80 is 128/255, about 0.502.
        Assert.Equal(1f, tint.R);
        Assert.Equal(0f, tint.G);
        Assert.Equal(0.5f, tint.A, 2);
    }
}
