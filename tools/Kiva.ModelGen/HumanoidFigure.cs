/*
 * Generates a skinned, animated person as .glb bytes from tables of numbers. Build adds a root
 * node, one node per row of the skeleton table, one mesh node per part and finally the two clips
 * from FigureClips. Each part method shapes its mesh with a PartBuilder in figure space and ties
 * it to bones by their row in the table, and the same row order is used for the joint list given
 * to GlbBuilder.AddMesh. That shared order is what makes a bone index in a mesh point at the right
 * joint, so table, joint list and weights have to stay in step.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen;

/// <summary>Colours and mesh density of a generated figure; <see cref="Segments"/> is the count around each limb.</summary>
public sealed record FigureStyle
{
    public Color Skin { get; init; } = new(0.98f, 0.8f, 0.68f);
    public Color Shirt { get; init; } = new(0.96f, 0.45f, 0.47f);
    public Color Pants { get; init; } = new(0.25f, 0.32f, 0.55f);
    public Color Shoes { get; init; } = new(0.97f, 0.96f, 0.93f);
    public Color Hair { get; init; } = new(0.33f, 0.2f, 0.14f);
    public Color Eyes { get; init; } = new(0.12f, 0.1f, 0.12f);
    public Color Blush { get; init; } = new(1f, 0.6f, 0.62f);
    /// <summary>
    /// Passed to each part as its mesh density; Eyes and Blush take half of it, but at least 6.
    /// </summary>
    public int Segments { get; init; } = 12;
}

/// <summary>
/// A small stylised person made in code: a skeleton of sixteen bones under "Hips", separate skinned parts (body,
/// shirt, trousers, shoes, hair, face) all bound to that skeleton by bone name, and two clips, "idle" (looping)
/// and "wave". It faces -Z, towards a camera looking along +Z; its left side is +X.
/// </summary>
public static class HumanoidFigure
{
    /// <summary>
    /// Heads each bone path, as in "Figure/Hips/Spine"; the clips get it through the hips node's
    /// Path.
    /// </summary>
    public const string RootName = "Figure";

    /// <summary>
    /// Positions are in figure space, not relative to the parent; Build subtracts the parent's
    /// position. A parent must stand above its children, because Build looks it up among the joints
    /// already added, and Hips must stay first, because Build takes joints[0] as the hips. A row's
    /// index is also its bone index in the mesh weights.
    /// </summary>
    private static readonly (string Name, string? Parent, Vector3 At)[] Skeleton =
    [
        ("Hips", null, new(0, 0.92f, 0)),
        ("Spine", "Hips", new(0, 1.05f, 0)),
        ("Chest", "Spine", new(0, 1.22f, 0)),
        ("Neck", "Chest", new(0, 1.42f, 0)),
        ("Head", "Neck", new(0, 1.5f, 0)),
        ("UpperArm.L", "Chest", new(0.175f, 1.39f, 0)),
        ("LowerArm.L", "UpperArm.L", new(0.2f, 1.16f, 0)),
        ("Hand.L", "LowerArm.L", new(0.215f, 0.93f, 0)),
        ("UpperArm.R", "Chest", new(-0.175f, 1.39f, 0)),
        ("LowerArm.R", "UpperArm.R", new(-0.2f, 1.16f, 0)),
        ("Hand.R", "LowerArm.R", new(-0.215f, 0.93f, 0)),
        ("UpperLeg.L", "Hips", new(0.09f, 0.87f, 0)),
        ("LowerLeg.L", "UpperLeg.L", new(0.095f, 0.49f, 0)),
        ("Foot.L", "LowerLeg.L", new(0.1f, 0.1f, 0)),
        ("UpperLeg.R", "Hips", new(-0.09f, 0.87f, 0)),
        ("LowerLeg.R", "UpperLeg.R", new(-0.095f, 0.49f, 0)),
        ("Foot.R", "LowerLeg.R", new(-0.1f, 0.1f, 0)),
    ];

    /// <summary>
    /// Static initialisers run in textual order, so this has to stay below Skeleton, which it
    /// reads.
    /// </summary>
    public static IReadOnlyList<string> BoneNames { get; } = Skeleton.Select(b => b.Name).ToArray();

    /// <summary>
    /// Gives the bone's row, or -1 for an unknown name. At then fails on the index, while a part
    /// method would pass the -1 on to PartBuilder.
    /// </summary>
    private static int B(string name) => Array.FindIndex(Skeleton, b => b.Name == name);

    private static Vector3 At(string name) => Skeleton[B(name)].At;

    /// <summary>The figure as a .glb file.</summary>
    public static byte[] BuildGlb(FigureStyle? style = null) => Build(style ?? new FigureStyle()).ToGlb();

    /// <summary>Triangles of all parts at a style's density.</summary>
    public static int TriangleCount(FigureStyle? style = null) => Parts(style ?? new FigureStyle()).Sum(p => p.Mesh.Triangles.Length / 3);

    private static GlbBuilder Build(FigureStyle style)
    {
        var glb = new GlbBuilder();
        var root = glb.AddNode(RootName, null, Vector3.Zero);
        var joints = new List<GlbNode>();
        foreach (var (name, parent, at) in Skeleton)
        {
            var p = parent is null ? root : joints[B(parent)];
            var parentAt = parent is null ? Vector3.Zero : At(parent);
            // The nodes have no rotation at rest, so plain subtraction gives the local offset:
            // LowerArm.L is (0.2, 1.16) - (0.175, 1.39) = (0.025, -0.23) from its parent.
            joints.Add(glb.AddNode(name, p, at - parentAt));
        }
        foreach (var (mesh, color) in Parts(style))
        {
            // Part nodes sit at the origin beside the hips, so vertices in figure space need no
            // shift. Joints must all exist by now, since AddMesh computes the inverse bind
            // matrices from where they stand.
            var node = glb.AddNode(mesh.Name, root, Vector3.Zero);
            glb.AddMesh(node, mesh, glb.AddMaterial(mesh.Name, color), joints);
        }
        // Clips come after the nodes because AddClip resolves curve paths against the nodes added
        // so far.
        var hips = joints[0].Path;
        glb.AddClip(FigureClips.Idle(hips));
        glb.AddClip(FigureClips.Wave(hips));
        return glb;
    }

    private static IEnumerable<(Mesh Mesh, Color Color)> Parts(FigureStyle style)
    {
        var n = style.Segments;
        yield return (Body(n), style.Skin);
        yield return (Shirt(n), style.Shirt);
        yield return (Pants(n), style.Pants);
        yield return (Shoes(n), style.Shoes);
        yield return (Hair(n), style.Hair);
        yield return (Eyes(n), style.Eyes);
        yield return (Blush(n), style.Blush);
    }

    /// <summary>
    /// Ring centres always lie on the plane z = 0; rx and rz are the half widths sideways and front
    /// to back.
    /// </summary>
    private static Ring R(float x, float y, float rx, float rz, BoneWeight w) => new(new Vector3(x, y, 0), rx, rz, w);

    private static Mesh Body(int n)
    {
        var p = new PartBuilder("Body", n);
        var head = B("Head");
        p.Ellipsoid(new Vector3(0, 1.63f, 0), new Vector3(0.13f, 0.14f, 0.125f), PartBuilder.Bone(head));
        p.Ellipsoid(new Vector3(0, 1.6f, -0.125f), new Vector3(0.018f, 0.016f, 0.014f), PartBuilder.Bone(head));
        // Runs from 1.38, below the shirt's collar at 1.42, to 1.52, above the bottom of the head
        // at 1.49, so both ends are hidden. This part has no torso, upper arms or legs; the
        // clothes are the only surface there.
        p.Tube([R(0, 1.38f, 0.05f, 0.048f, PartBuilder.Blend(B("Chest"), B("Neck"), 0.5f)), R(0, 1.52f, 0.045f, 0.043f, PartBuilder.Bone(head))], false, false);
        foreach (var side in new[] { "L", "R" })
        {
            var s = side == "L" ? 1f : -1f;
            int upper = B("UpperArm." + side), lower = B("LowerArm." + side), hand = B("Hand." + side);
            // Starts at 1.2, just inside the sleeve that ends at 1.19. The ring at 1.16 is level
            // with the LowerArm joint and shares its weight evenly between both bones, so the
            // elbow bends smoothly.
            p.Tube([
                R(s * 0.197f, 1.2f, 0.042f, 0.04f, PartBuilder.Blend(upper, lower, 0.4f)),
                R(s * 0.2f, 1.16f, 0.04f, 0.038f, PartBuilder.Blend(upper, lower, 0.5f)),
                R(s * 0.208f, 1.05f, 0.036f, 0.034f, PartBuilder.Bone(lower)),
                R(s * 0.214f, 0.95f, 0.03f, 0.028f, PartBuilder.Blend(lower, hand, 0.5f)),
            ], false, false);
            p.Ellipsoid(new Vector3(s * 0.218f, 0.89f, -0.005f), new Vector3(0.035f, 0.05f, 0.028f), PartBuilder.Bone(hand));
        }
        return p.Build();
    }

    private static Mesh Shirt(int n)
    {
        var p = new PartBuilder("Shirt", n);
        int hips = B("Hips"), spine = B("Spine"), chest = B("Chest"), neck = B("Neck");
        // The hem at 0.93 reaches below the trousers' top at 0.98 and is wider there (0.166
        // against about 0.155), so no gap shows at the waist.
        p.Tube([
            R(0, 0.93f, 0.166f, 0.114f, PartBuilder.Blend(hips, spine, 0.35f)),
            R(0, 1.05f, 0.15f, 0.1f, PartBuilder.Bone(spine)),
            R(0, 1.14f, 0.152f, 0.102f, PartBuilder.Blend(spine, chest, 0.5f)),
            R(0, 1.25f, 0.165f, 0.11f, PartBuilder.Bone(chest)),
            R(0, 1.35f, 0.168f, 0.105f, PartBuilder.Bone(chest)),
            R(0, 1.42f, 0.11f, 0.075f, PartBuilder.Blend(chest, neck, 0.3f)),
        ], true, true);
        foreach (var side in new[] { "L", "R" })
        {
            var s = side == "L" ? 1f : -1f;
            int upper = B("UpperArm." + side), lower = B("LowerArm." + side);
            // The first ring reaches inwards to 0.16 - 0.062 = 0.098, well inside the torso, and
            // is weighted half to the chest so the shoulder stays joined when the arm lifts.
            p.Tube([
                R(s * 0.16f, 1.4f, 0.062f, 0.06f, PartBuilder.Blend(chest, upper, 0.5f)),
                R(s * 0.182f, 1.3f, 0.058f, 0.056f, PartBuilder.Bone(upper)),
                R(s * 0.195f, 1.19f, 0.054f, 0.052f, PartBuilder.Blend(upper, lower, 0.3f)),
            ], true, true);
        }
        return p.Build();
    }

    private static Mesh Pants(int n)
    {
        var p = new PartBuilder("Pants", n);
        int hips = B("Hips"), spine = B("Spine");
        p.Tube([
            R(0, 0.98f, 0.147f, 0.099f, PartBuilder.Blend(hips, spine, 0.3f)),
            R(0, 0.92f, 0.155f, 0.105f, PartBuilder.Bone(hips)),
            R(0, 0.84f, 0.145f, 0.095f, PartBuilder.Bone(hips)),
        ], true, true);
        foreach (var side in new[] { "L", "R" })
        {
            var s = side == "L" ? 1f : -1f;
            int upper = B("UpperLeg." + side), lower = B("LowerLeg." + side), foot = B("Foot." + side);
            // Starts at 0.86, above the pelvis tube's end at 0.84, so the two overlap. The inner
            // edge is at 0.085 - 0.078 = 0.007, which keeps the legs from crossing the middle. The
            // evenly blended ring at 0.49 is the knee.
            p.Tube([
                R(s * 0.085f, 0.86f, 0.078f, 0.078f, PartBuilder.Blend(hips, upper, 0.6f)),
                R(s * 0.09f, 0.7f, 0.07f, 0.07f, PartBuilder.Bone(upper)),
                R(s * 0.095f, 0.49f, 0.056f, 0.056f, PartBuilder.Blend(upper, lower, 0.5f)),
                R(s * 0.098f, 0.3f, 0.05f, 0.05f, PartBuilder.Bone(lower)),
                R(s * 0.1f, 0.13f, 0.046f, 0.046f, PartBuilder.Blend(lower, foot, 0.5f)),
            ], true, true);
        }
        return p.Build();
    }

    private static Mesh Shoes(int n)
    {
        var p = new PartBuilder("Shoes", n);
        foreach (var side in new[] { "L", "R" })
        {
            var s = side == "L" ? 1f : -1f;
            // Centre height equals the vertical radius, so the sole touches y = 0. The shift of
            // -0.035 in z makes the toe reach further forward, to -0.14, than the heel goes back,
            // to 0.07.
            p.Ellipsoid(new Vector3(s * 0.1f, 0.055f, -0.035f), new Vector3(0.058f, 0.055f, 0.105f), PartBuilder.Bone(B("Foot." + side)));
        }
        return p.Build();
    }

    private static Mesh Hair(int n)
    {
        var p = new PartBuilder("Hair", n);
        var head = PartBuilder.Bone(B("Head"));
        // Slightly larger than the head in each radius, so the cap lies over the skin instead of
        // flickering against it.
        p.Ellipsoid(new Vector3(0, 1.645f, 0.01f), new Vector3(0.142f, 0.145f, 0.14f), head, coverage: 0.55f);
        // A fringe over the forehead and a small bun at the back.
        p.Ellipsoid(new Vector3(0, 1.715f, -0.095f), new Vector3(0.1f, 0.045f, 0.05f), head, MathX.Euler(-20, 0, 0));
        p.Ellipsoid(new Vector3(0, 1.7f, 0.14f), new Vector3(0.06f, 0.06f, 0.05f), head);
        return p.Build();
    }

    private static Mesh Eyes(int n)
    {
        // The head's surface at the eye is about z = -0.116. The centre at -0.112 is just inside
        // it and the front at -0.124 stands out by about 0.008.
        var p = new PartBuilder("Eyes", Math.Max(6, n / 2));
        foreach (var s in new[] { 1f, -1f })
            p.Ellipsoid(new Vector3(s * 0.047f, 1.64f, -0.112f), new Vector3(0.017f, 0.026f, 0.012f), PartBuilder.Bone(B("Head")));
        return p.Build();
    }

    private static Mesh Blush(int n)
    {
        // The yaw of 35 degrees, mirrored by s, turns each flat patch to follow the curve of the
        // cheek.
        var p = new PartBuilder("Blush", Math.Max(6, n / 2));
        foreach (var s in new[] { 1f, -1f })
            p.Ellipsoid(new Vector3(s * 0.08f, 1.595f, -0.1f), new Vector3(0.024f, 0.013f, 0.01f), PartBuilder.Bone(B("Head")), MathX.Euler(0, s * -35, 0));
        return p.Build();
    }
}
