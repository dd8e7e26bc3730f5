/*
 * Builds the humanoid figure as GLB bytes, imports it and checks the result: part names, bone
 * binding, clips, triangle density and face winding. The wave test goes further and plays the clip
 * on an instance in the engine inherited from EngineScope.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Tests;

public class HumanoidFigureTests : EngineScope
{
    [Fact]
    public void TheFigureHasItsSkeletonPartsBoundByNameAndBothClips()
    {
        var model = GltfImporter.Load(HumanoidFigure.BuildGlb(), "Figure.glb")!;
        var parts = model.Root.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        Assert.Equal(["Body", "Shirt", "Pants", "Shoes", "Hair", "Eyes", "Blush"], parts.Select(p => p.Name));
        foreach (var part in parts)
        {
            // Order counts as well as names, because bone weights refer to bones by index.
            Assert.Equal(HumanoidFigure.BoneNames, part.Bones.Select(b => b!.Name));
            Assert.All(part.SharedMesh!.BoneWeights, w => Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 4));
        }
        Assert.True(model.FindClip("idle")!.Looping);
        Assert.False(model.FindClip("wave")!.Looping);
        Assert.Equal(2f, model.FindClip("wave")!.Length, 3);
    }

    [Fact]
    public void TheWaveRaisesTheRightHandAboveTheHead()
    {
        var model = GltfImporter.Load(HumanoidFigure.BuildGlb(), "Figure.glb")!;
        // The animator acts on an instance placed in the engine, so StepFrames can advance it.
        var figure = EngineObject.Instantiate(model.Root);
        var animator = figure.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(model.Clips);
        var hand = figure.Transform.Find("Figure/Hips/Spine/Chest/UpperArm.R/LowerArm.R/Hand.R")!;
        var head = figure.Transform.Find("Figure/Hips/Spine/Chest/Neck/Head")!;
        Engine.StepFrames(5);
        // Taken before Play, this shows that the hand starts low, so the later height comes from
        // the wave.
        Assert.True(hand.Position.Y < 1f);
        animator.Play("wave");
        Engine.StepFrames(20);
        Assert.True(hand.Position.Y > head.Position.Y, $"hand at {hand.Position}, head at {head.Position}");
        Assert.True(hand.Position.X < 0, "the right hand is on the figure's right, -X");
    }

    [Theory]
    [InlineData(12, 1000, 3000)]
    [InlineData(19, 3000, 5000)]
    public void TheDensityDecidesTheTriangleCount(int segments, int atLeast, int atMost)
    {
        var style = new FigureStyle { Segments = segments };
        Assert.InRange(HumanoidFigure.TriangleCount(style), atLeast, atMost);
        var model = GltfImporter.Load(HumanoidFigure.BuildGlb(style), "Figure.glb")!;
        // Three indices make a triangle; the predicted count must equal the imported one exactly,
        // summed over the meshes.
        Assert.Equal(HumanoidFigure.TriangleCount(style), model.Meshes.Sum(m => m.Triangles.Length / 3));
    }

    [Fact]
    public void EveryPartWindsItsFacesOutwards()
    {
        var model = GltfImporter.Load(HumanoidFigure.BuildGlb(), "Figure.glb")!;
        foreach (var mesh in model.Meshes)
        {
            // With faces clockwise seen from outside, the signed volume of the surface is positive.
            var volume = 0f;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            // Each triangle adds the signed volume of its tetrahedron with the origin. Corners
            // (1,0,0), (0,1,0), (0,0,1) give 1/6; swapping two of them gives -1/6, so a part wound
            // inside out sums to a negative volume.
            for (var i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
            Assert.True(volume > 0, $"{mesh.Name} encloses {volume}");
        }
    }
}
