/*
 * Checks the shipped skeleton art from two sides: its files must equal what Artwork produces, and
 * the loaded skeletons must animate. The playing tests create a GameEngine over the module's
 * resources first, then OnCanvas puts a SkeletonGraphic on a new canvas and Initialize prepares
 * it. After stepping frames they call Drawn, which rebuilds the overlay and keeps its triangle
 * commands, so they judge drawn geometry and colour rather than animation state.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kiva.Animation2DArt.Tests;

public class ArtworkTests
{
    private static string ModuleResources()
    {
        // Climbs from the test binaries' folder until Kiva.slnx appears, so the result does not
        // depend on the working directory. Parent is null above the drive root, which ends the
        // loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return Path.Combine(dir.FullName, "src", "Kiva.Module", "BuiltIn");
        throw new DirectoryNotFoundException("repository root not found");
    }

    private static SkeletonGraphic OnCanvas(string name, string data)
    {
        var canvas = UiElement.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var g = UiElement.Create(name, canvas, Vector2.Zero, new Vector2(160, 160)).GameObject.AddComponent<SkeletonGraphic>();
        g.SkeletonData = Resources.Load<SkeletonData>(data);
        return g;
    }

    private static List<OverlayTriangles> Drawn(GameEngine engine) =>
        engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayTriangles>().ToList();

    [Fact]
    public void TheShippedFilesAreWhatTheGeneratorMakes()
    {
        var root = ModuleResources();
        foreach (var o in Artwork.All())
        {
            // A checkout may turn line endings into CRLF, so the JSON is compared with LF only;
            // the PNG must match byte for byte.
            Assert.Equal(o.Json, File.ReadAllText(Path.Combine(root, o.DataPath)).Replace("\r\n", "\n"));
            Assert.Equal(o.Png, File.ReadAllBytes(Path.Combine(root, o.AtlasPath)));
        }
        Assert.Equal(Artwork.DefaultMaterial, File.ReadAllText(Path.Combine(root, "Materials", "SkeletonGraphicDefault.mat")));
    }

    [Fact]
    public void TheSpinnersBrightBarRunsRoundClockwise()
    {
        using var engine = new GameEngine(new EngineOptions { ResourcesPath = ModuleResources(), PersistentDataPath = Directory.CreateTempSubdirectory("kiva-art-").FullName });
        var g = OnCanvas("spinner", "Spines/Loading/loading_SkeletonData");
        g.Material = Resources.Load<Material>("Materials/SkeletonGraphicDefault");
        g.Initialize();
        Assert.Equal("loading", g.AnimationState!.GetCurrent(0)!.Animation.Name);

        var leads = new List<int>();
        engine.StepFrames(2);
        for (var i = 0; i < 4; i++)
        {
            var bars = Drawn(engine);
            Assert.Equal(12, bars.Count);
            // The lead is the first bar, in draw order, with the greatest alpha.
            leads.Add(bars.FindIndex(b => b.Color.A == bars.Max(x => x.Color.A)));
            engine.StepFrames(5);
        }
        // The lead advances two bars in five frames, so at that rate the twelve bars take 30
        // frames to go round.
        Assert.Equal([0, 2, 4, 6], leads);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("act")]
    public void TheMascotHasItsAnimationsAndTheyMoveIt(string animation)
    {
        using var engine = new GameEngine(new EngineOptions { ResourcesPath = ModuleResources(), PersistentDataPath = Directory.CreateTempSubdirectory("kiva-art-").FullName });
        var g = OnCanvas("morvi", "Spines/Morvi/morvi_SkeletonData");
        g.Initialize();
        Assert.NotNull(g.AnimationState!.SetAnimation(0, animation, true));
        engine.Step();
        var before = Drawn(engine).SelectMany(q => q.Positions).ToArray();
        engine.StepFrames(6);
        var after = Drawn(engine).SelectMany(q => q.Positions).ToArray();
        Assert.True(before.Length >= 9);
        // Arrays are compared element by element, so one moved vertex is enough to pass.
        Assert.NotEqual(before, after);
    }
}
