/*
 * Checks that skinned vertices follow their bones, using a single vertex shared equally by two
 * bones so the result can be worked by hand. Skeleton builds the bones and Bind ties a renderer to
 * them; a test then moves bones or swaps them and bakes the mesh. Nothing is stepped, so BakeMesh
 * has to read the bones as they stand at the call.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Rendering;

public class SkinningTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>Two bones standing one above the other, "Root" at the origin and "Tip" at (0, 1, 0) under it.</summary>
    private static (Transform Root, Transform Tip) Skeleton(string name, Vector3 at)
    {
        var root = new GameObject(name).Transform;
        root.Position = at;
        // The bones have the same names in every rig, which lets a renderer be rebound by name.
        // The outer object only places the rig.
        var bone = new GameObject("Root", root).Transform;
        var tip = new GameObject("Tip", bone).Transform;
        tip.LocalPosition = new Vector3(0, 1, 0);
        return (bone, tip);
    }

    /// <summary>One vertex at (1, 1, 0) weighted half to each bone, bound with the bones as they stand at the origin.</summary>
    private static SkinnedMeshRenderer Bind(Transform root, Transform tip)
    {
        // The bone weight lists four bone indices and then their four weights. Each bind pose
        // undoes its bone's placement at binding, so the tip at (0, 1, 0) gets a translation of -1
        // in Y.
        var mesh = new Mesh
        {
            Vertices = [new Vector3(1, 1, 0)],
            Normals = [MathX.Up],
            BoneWeights = [new BoneWeight(0, 1, 0, 0, 0.5f, 0.5f, 0, 0)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        var r = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [root, tip];
        r.RootBone = root;
        return r;
    }

    /// <summary>
    /// The vector is an offset for "moved" and Euler angles in degrees for "turned". The expected
    /// results are (2, 1, 0) and (0.5, 1.5, 0).
    /// </summary>
    public static TheoryData<string, Vector3> TipMoves => new()
    {
        // Tip moved 2 along X: half of (1, 1, 0) and half of (3, 1, 0).
        { "moved", new Vector3(1, 0, 0) * 2 },
        // Tip turned 90° about Z at its pivot: (1, 0, 0) from the pivot goes to (0, 1, 0), so the tip alone would put the vertex at (0, 2, 0).
        { "turned", new Vector3(0, 0, 90) },
    };

    [Theory]
    [MemberData(nameof(TipMoves))]
    public void AVertexSkinnedByTwoBonesLandsAtTheWeightedMeanOfWhereEachBoneTakesIt(string how, Vector3 amount)
    {
        var (root, tip) = Skeleton("Rig", Vector3.Zero);
        var r = Bind(root, tip);
        Vector3 expected;
        if (how == "moved")
        {
            tip.LocalPosition += amount;
            expected = (new Vector3(1, 1, 0) + new Vector3(3, 1, 0)) / 2;
        }
        else
        {
            tip.LocalEulerAngles = amount;
            expected = (new Vector3(1, 1, 0) + new Vector3(0, 2, 0)) / 2;
        }
        var baked = r.BakeMesh();
        AssertNear(expected, baked.Vertices[0]);
    }

    [Fact]
    public void AMeshReboundToASecondSkeletonByBoneNamesFollowsThatSkeleton()
    {
        var (rootA, tipA) = Skeleton("RigA", Vector3.Zero);
        var (rootB, tipB) = Skeleton("RigB", new Vector3(5, 0, 0));
        var r = Bind(rootA, tipA);
        AssertNear(new Vector3(1, 1, 0), r.BakeMesh().Vertices[0]);

        var skeletonB = rootB.SelfAndDescendants().ToArray();
        // Selecting over the old array keeps the bone order, which the mesh's weights and bind
        // poses index into.
        r.Bones = r.Bones.Select(b => skeletonB.First(s => s.Name == b!.Name)).ToArray();
        r.RootBone = rootB;
        // The old tip is moved far up as a check: if it still had its half of the vertex, the
        // result would be off by 5 in Y.
        tipA.LocalPosition += new Vector3(0, 10, 0);
        tipB.LocalPosition += new Vector3(2, 0, 0);

        Assert.Same(tipB, r.Bones[1]);
        // The new root takes the vertex to (6, 1, 0) and the shifted tip to (8, 1, 0), so the mean
        // is (7, 1, 0).
        AssertNear(new Vector3(5 + 2, 1, 0), r.BakeMesh().Vertices[0]);
        Assert.InRange(r.WorldBounds.Center.X, 4, 8);
    }

    [Fact]
    public void SkinnedDrawsCarryOneMatrixPerBoneAndAMeshWithoutWeightsDrawsRigid()
    {
        var (root, tip) = Skeleton("Rig", Vector3.Zero);
        var r = Bind(root, tip);
        var draws = new List<MeshDraw>();
        r.CollectDraws(draws);
        Assert.Equal(2, draws[0].SkinMatrices!.Length);

        r.SharedMesh = Primitives.Cube();
        // CollectDraws adds to the list, so without this draws[0] would still be the skinned draw.
        draws.Clear();
        r.CollectDraws(draws);
        // The bones are still assigned here, so it is the mesh's lack of weights that decides.
        Assert.Null(draws[0].SkinMatrices);
    }

    [Fact]
    public void AMissingBoneLeavesItsVerticesWhereTheRendererStands()
    {
        var (root, tip) = Skeleton("Rig", Vector3.Zero);
        var r = Bind(root, tip);
        // The null keeps its place in the array, so bone index 1 in the weights stays within
        // range.
        r.Bones = [root, null];
        r.Transform.Position = new Vector3(0, 0, 3);
        // Root keeps (1, 1, 0); the missing tip maps bind space through the renderer: (1, 1, 3).
        AssertNear(new Vector3(1, 1, 1.5f), r.BakeMesh().Vertices[0]);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
