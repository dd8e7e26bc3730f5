/*
 * Builds the balloon and umbrella as skinned GLB models, along with the clips that animate them.
 * Build lays down the avatar skeleton, adds the prop's own nodes, then lets a callback add meshes
 * weighted to both. The clips address those nodes by path, and ClipFile writes them with the same
 * node methods, so node names, parents and rest positions must agree between the node methods and
 * the clips.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// The hand-held props of the square's prop actions. A prop is placed under the avatar and its meshes rebound
/// to the avatar's bones by name: its grip follows the avatar's right hand, while the part its own clip moves
/// (the balloon, the umbrella's canopy) hangs from nodes of the prop's own, at the height the hand holds it.
/// </summary>
public static class PropModels
{
    /// <summary>
    /// Where the right hand holds a prop, in model space; negative x is the right side. Both props'
    /// nodes, the string and the shaft are placed from it, so moving it shifts the whole prop.
    /// </summary>
    private static readonly Vector3 Grip = new(-0.2f, 0.66f, -0.16f);

    public static byte[] Balloon() => Build("Prop_Balloon", BalloonNodes, (glb, joints) =>
    {
        var knot = glb.Find("Balloon_Knot")!;
        // The prop's node goes after the skeleton's joints, so bone indices from
        // AvatarSkeleton.Index still hold and the new joint takes the last index.
        var all = joints.Append(knot).ToList();
        var knotIndex = all.Count - 1;
        var s = new PartBuilder("Balloon_String", 6);
        var handIndex = AvatarSkeleton.Index("Hand.R");
        var knotAt = knot.World.Translation;
        // The weight passes from hand to knot with height: all hand at the grip, half each midway,
        // all knot at the top. The string therefore stretches between the hand and the floating
        // balloon. The clamp holds for points of the tube beyond either end.
        s.Tube([new(Grip, 0.003f, 0.003f), new(Vector3.Lerp(Grip, knotAt, 0.5f), 0.003f, 0.003f), new(knotAt, 0.003f, 0.003f)],
            (p, _) => SkinField.Mix(SkinField.Only(handIndex), SkinField.Only(knotIndex), Math.Clamp((p.Y - Grip.Y) / (knotAt.Y - Grip.Y), 0, 1)));
        // The vertices are already in model space, so the mesh node stays unparented at the
        // origin.
        var sn = glb.AddNode("Balloon_StringMesh", null, Vector3.Zero);
        glb.AddMesh(sn, s.Build(), glb.AddMaterial("String", new Color(0.95f, 0.95f, 0.95f)), all);
        var b = new PartBuilder("Balloon_Ball", 28);
        // The centre is one vertical radius, 0.13, above the knot, so the ball's lowest point
        // rests on it.
        b.Ellipsoid(knotAt + new Vector3(0, 0.13f, 0), new Vector3(0.11f, 0.13f, 0.11f), PartBuilder.Fixed(SkinField.Only(knotIndex)));
        b.Ellipsoid(knotAt + new Vector3(0, 0.005f, 0), new Vector3(0.015f, 0.015f, 0.015f), PartBuilder.Fixed(SkinField.Only(knotIndex)));
        var bn = glb.AddNode("Balloon_BallMesh", null, Vector3.Zero);
        glb.AddMesh(bn, b.Build(), glb.AddMaterial("Balloon", new Color(1f, 0.36f, 0.45f)), all);
    });

    public static byte[] Umbrella() => Build("Prop_Umbrella", UmbrellaNodes, (glb, joints) =>
    {
        var canopy = glb.Find("Umbrella_Canopy")!;
        var all = joints.Append(canopy).ToList();
        var canopyIndex = all.Count - 1;
        var handIndex = AvatarSkeleton.Index("Hand.R");
        var top = canopy.World.Translation;
        var shaft = new PartBuilder("Umbrella_Shaft", 10);
        // The shaft starts 0.06 below the grip, where the height ratio is negative; the clamp
        // makes that handle end follow the hand alone.
        shaft.Tube([new(Grip + new Vector3(0, -0.06f, 0), 0.008f, 0.008f), new(Grip, 0.008f, 0.008f), new(top, 0.007f, 0.007f)],
            (p, _) => SkinField.Mix(SkinField.Only(handIndex), SkinField.Only(canopyIndex), Math.Clamp((p.Y - Grip.Y) / (top.Y - Grip.Y), 0, 1)));
        var sn = glb.AddNode("Umbrella_ShaftMesh", null, Vector3.Zero);
        glb.AddMesh(sn, shaft.Build(), glb.AddMaterial("Shaft", new Color(0.45f, 0.3f, 0.2f)), all);
        var c = new PartBuilder("Umbrella_Cover", 32);
        var only = PartBuilder.Fixed(SkinField.Only(canopyIndex));
        // The filter keeps just the upper part of the ellipsoid, leaving an open dome whose inside
        // can be seen, hence the double-sided material below.
        c.Ellipsoid(top + new Vector3(0, -0.02f, 0), new Vector3(0.34f, 0.16f, 0.34f), only, keep: d => d.Y > 0.05f);
        c.Ellipsoid(top + new Vector3(0, 0.15f, 0), new Vector3(0.015f, 0.02f, 0.015f), only);
        var cn = glb.AddNode("Umbrella_CoverMesh", null, Vector3.Zero);
        glb.AddMesh(cn, c.Build(), glb.AddMaterial("Canopy", new Color(0.4f, 0.62f, 0.98f), doubleSided: true), all);
    });

    /// <summary>
    /// The prop's own moving nodes, under the prop's copy of the root bone (skins need one common ancestor); also
    /// written into its clip files so the clips' paths match. The root bone of clip files is bare.
    /// </summary>
    public static void BalloonNodes(GlbBuilder glb)
    {
        var balloon = glb.AddNode("Balloon", Root(glb), Grip + new Vector3(-0.1f, 0.45f, 0.05f));
        glb.AddNode("Balloon_Knot", balloon, Vector3.Zero);
    }

    public static void UmbrellaNodes(GlbBuilder glb)
    {
        var umbrella = glb.AddNode("Umbrella", Root(glb), Grip + new Vector3(0, 0.62f, 0));
        glb.AddNode("Umbrella_Canopy", umbrella, Vector3.Zero);
    }

    public static AnimationClip BalloonFloat()
    {
        var clip = new AnimationClip("prop_balloon_float") { Looping = true };
        // The same offset as in BalloonNodes. The position keys include the resting place as well
        // as the movement, so a change to one needs the same change in the other.
        var rest = Grip + new Vector3(-0.1f, 0.45f, 0.05f);
        float[] t = [0, 0.75f, 1.5f, 2.25f, 3f];
        float[] bob = [0, 1, 0, -1, 0];
        clip.AddCurve(TransformCurve.Positions(AvatarSkeleton.Root + "/Balloon", t.Select((x, i) => (x, rest + new Vector3(0.015f * bob[(i + 1) % 5], 0.03f * bob[i], 0))).ToArray()));
        clip.AddCurve(TransformCurve.Rotations(AvatarSkeleton.Root + "/Balloon", t.Select((x, i) => (x, MathX.Euler(0, 0, 6 * bob[(i + 1) % 5]))).ToArray()));
        clip.Length = 3f;
        return clip;
    }

    public static AnimationClip UmbrellaSpin()
    {
        var clip = new AnimationClip("prop_umbrella_spin") { Looping = true };
        // Nine keys, 45 degrees and 0.25 seconds apart, end at 360 degrees after 2 seconds, the
        // same pose as the start, so the loop has no jump. Keys at 0 and 360 alone would describe
        // one orientation and no turn.
        clip.AddCurve(TransformCurve.Rotations(AvatarSkeleton.Root + "/Umbrella/Umbrella_Canopy", Enumerable.Range(0, 9).Select(i => (i * 0.25f, MathX.Euler(0, i * 45f, 0))).ToArray()));
        clip.Length = 2f;
        return clip;
    }

    /// <summary>
    /// Finds the skeleton's root when Build has already added it, and adds a bare one for ClipFile,
    /// so one node method serves both.
    /// </summary>
    private static GlbNode Root(GlbBuilder glb) => glb.Find(AvatarSkeleton.Root) ?? glb.AddNode(AvatarSkeleton.Root, null, System.Numerics.Vector3.Zero);

    public static byte[] ClipFile(AnimationClip clip, Action<GlbBuilder> nodes)
    {
        var glb = new GlbBuilder(clip.Name);
        nodes(glb);
        glb.AddClip(clip);
        return glb.ToGlb();
    }

    /// <summary>
    /// The order matters: the nodes need the skeleton's root to hang from, and the mesh callbacks
    /// look up those nodes with Find and append them to the joints.
    /// </summary>
    private static byte[] Build(string name, Action<GlbBuilder> nodes, Action<GlbBuilder, List<GlbNode>> meshes)
    {
        var glb = new GlbBuilder(name);
        var joints = ModelFiles.Skeleton(glb, null);
        nodes(glb);
        meshes(glb, joints);
        glb.SetRootExtras(ModelFiles.Json(new { components = new object[] { new Dictionary<string, object> { ["component"] = "Animator" } } }));
        return glb.ToGlb();
    }
}
