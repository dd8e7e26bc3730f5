using Kiva.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kiva.Animation2DArt.Tests;

public class ArtworkTests
{
    private static string ModuleResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return Path.Combine(dir.FullName, "src", "Kiva.Module", "Resources");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void TheShippedFilesAreWhatTheGeneratorMakes()
    {
        var root = ModuleResources();
        foreach (var o in Artwork.All())
        {
            Assert.Equal(o.Json, File.ReadAllText(Path.Combine(root, o.DataPath)).Replace("\r\n", "\n"));
            Assert.Equal(o.Png, File.ReadAllBytes(Path.Combine(root, o.AtlasPath)));
        }
        Assert.Equal(Artwork.DefaultMaterial, File.ReadAllText(Path.Combine(root, "Materials", "SkeletonGraphicDefault.mat")));
    }

    [Fact]
    public void TheSpinnersBrightBarRunsRoundClockwise()
    {
        using var engine = new GameEngine(new EngineOptions { ResourcesPath = ModuleResources(), PersistentDataPath = Directory.CreateTempSubdirectory("kiva-art-").FullName });
        var g = new GameObject("spinner").AddComponent<SkeletonGraphic>();
        g.SkeletonData = Resources.Load<SkeletonData>("Spines/Loading/loading_SkeletonData");
        g.Material = Resources.Load<Material>("Materials/SkeletonGraphicDefault");
        g.Initialize();
        Assert.Equal("loading", g.AnimationState!.GetCurrent(0)!.Animation.Name);

        var leads = new List<int>();
        engine.StepFrames(2);
        for (var i = 0; i < 4; i++)
        {
            var bars = engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayImage>().ToList();
            Assert.Equal(12, bars.Count);
            leads.Add(bars.FindIndex(b => b.Tint.A == bars.Max(x => x.Tint.A)));
            engine.StepFrames(5);
        }
        Assert.Equal([0, 2, 4, 6], leads);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("act")]
    public void TheMascotHasItsAnimationsAndTheyMoveIt(string animation)
    {
        using var engine = new GameEngine(new EngineOptions { ResourcesPath = ModuleResources(), PersistentDataPath = Directory.CreateTempSubdirectory("kiva-art-").FullName });
        var g = new GameObject("morvi").AddComponent<SkeletonGraphic>();
        g.SkeletonData = Resources.Load<SkeletonData>("Spines/Morvi/morvi_SkeletonData");
        g.Initialize();
        Assert.NotNull(g.AnimationState!.SetAnimation(0, animation, true));
        engine.Step();
        var before = engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayImage>().Select(i => i.Rect).ToArray();
        engine.StepFrames(6);
        var after = engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayImage>().Select(i => i.Rect).ToArray();
        Assert.True(before.Length >= 9);
        Assert.NotEqual(before, after);
    }
}
