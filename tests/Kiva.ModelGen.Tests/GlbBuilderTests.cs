/*
 * Sends one small skinned and animated rig through GlbBuilder and back through GltfImporter, then
 * compares what was read with what was put in. Transforms, bind poses and curve samples are
 * compared within small tolerances, vertices through the Near comparer, and triangles and bone
 * weights exactly.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Tests;

public class GlbBuilderTests : EngineScope
{
    [Fact]
    public void WhatTheBuilderWritesOurImporterReadsBackInOurSpace()
    {
        var glb = new GlbBuilder();
        var root = glb.AddNode("Rig", null, Vector3.Zero);
        var hips = glb.AddNode("Hips", root, new Vector3(0, 1, 0.5f));
        var arm = glb.AddNode("Arm", hips, new Vector3(0.3f, 0.2f, 0), MathX.Euler(0, 0, 30));
        var part = new PartBuilder("Sleeve", 8);
        // Bone indices 0 and 1 refer to the order [hips, arm] given to AddMesh below. The weight
        // shifts along X: at 0.3 the arm gets (0.3 - 0.2) / 0.4 = 0.25 and the hips 0.75, at 0.5
        // the reverse.
        part.Tube([new Ring(new Vector3(0.3f, 1.2f, 0.5f), 0.05f, 0.05f), new Ring(new Vector3(0.5f, 1.1f, 0.5f), 0.04f, 0.04f)],
            (p, _) => new BoneWeight(0, 1, 0, 0, 1 - (p.X - 0.2f) / 0.4f, (p.X - 0.2f) / 0.4f, 0, 0));
        var mesh = part.Build();
        var node = glb.AddNode("Sleeve", root, Vector3.Zero);
        glb.AddMesh(node, mesh, glb.AddMaterial("Cloth", new Color(0.2f, 0.4f, 0.6f)), [hips, arm]);
        var clip = new AnimationClip("lift") { Looping = true };
        clip.AddCurve(TransformCurve.Rotations(arm.Path, [(0f, MathX.Euler(0, 0, 30)), (1f, MathX.Euler(0, 0, 90))]));
        glb.AddClip(clip);

        var model = GltfImporter.Load(glb.ToGlb(), "rig.glb")!;
        var armT = model.Root.Transform.Find("Rig/Hips/Arm")!;
        // The hips are unrotated, so the arm's world position is the sum of the offsets: (0, 1,
        // 0.5) + (0.3, 0.2, 0).
        Assert.True(Vector3.Distance(new Vector3(0.3f, 1.2f, 0.5f), armT.Position) < 1e-5f);
        Assert.True(MathX.Angle(MathX.Euler(0, 0, 30), armT.Rotation) < 0.01f);
        var read = model.Root.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        Assert.Equal(mesh.Vertices, read.SharedMesh!.Vertices, new Near());
        Assert.Equal(mesh.Triangles, read.SharedMesh.Triangles);
        Assert.Equal(mesh.BoneWeights, read.SharedMesh.BoneWeights);
        // The mesh node sits at the origin without rotation, so the arm's bind pose is just the
        // inverse of its world matrix.
        Matrix4x4.Invert(armT.LocalToWorldMatrix, out var armBind);
        Assert.True(Equal(armBind, read.SharedMesh.BindPoses[1]));
        var lift = Assert.Single(model.Clips);
        Assert.True(lift.Looping);
        Assert.True(MathX.Angle(MathX.Euler(0, 0, 90), TransformCurve.ToQuaternion(lift.Curves[0].Sample(1f))) < 0.01f);
    }

    private static bool Equal(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code; one computed
        /// from the coordinates could differ between them.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
