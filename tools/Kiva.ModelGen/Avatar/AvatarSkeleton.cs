using System.Numerics;

namespace Kiva.ModelGen.Avatar;

/// <summary>One bone: its name, its parent's name and where its head stands in the bind pose (bind rotations are identity).</summary>
public sealed record BoneSpec(string Name, string? Parent, Vector3 At);

/// <summary>
/// The one skeleton of every avatar: a stylised figure about 1.2 units tall with a large head, facing -Z, its
/// left side at +X, arms slanted 40 degrees out in the bind pose so hands stay clear of the hips. The root bone
/// is "Bip001" on the ground; every name is unique in the avatar.
/// </summary>
public static class AvatarSkeleton
{
    public const string Root = "Bip001";

    public static readonly Vector3 ArmDirectionL = Vector3.Normalize(new Vector3(0.643f, -0.766f, 0));
    public const float UpperArmLength = 0.13f;
    public const float LowerArmLength = 0.12f;
    public const float HandLength = 0.07f;

    public static readonly Vector3 HeadCenter = new(0, 1.0f, 0);
    public static readonly Vector3 HeadRadii = new(0.2f, 0.19f, 0.185f);

    public static IReadOnlyList<BoneSpec> Bones { get; } = Build();

    public static IReadOnlyList<string> Names { get; } = Bones.Select(b => b.Name).ToArray();

    public static int Index(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        throw new ArgumentException($"no bone {name}", nameof(name));
    }

    public static Vector3 At(string name) => Bones[Index(name)].At;

    /// <summary>The names from the root bone down to a bone, joined by "/", as clips and templates name it.</summary>
    public static string PathOf(string name)
    {
        var b = Bones[Index(name)];
        return b.Parent is null ? b.Name : PathOf(b.Parent) + "/" + b.Name;
    }

    public static Vector3 Elbow(float side) => Mirror(At("UpperArm.L") + ArmDirectionL * UpperArmLength, side);

    public static Vector3 Wrist(float side) => Mirror(At("UpperArm.L") + ArmDirectionL * (UpperArmLength + LowerArmLength), side);

    public static Vector3 Fingertip(float side) => Mirror(At("UpperArm.L") + ArmDirectionL * (UpperArmLength + LowerArmLength + HandLength), side);

    public static Vector3 Mirror(Vector3 v, float side) => side > 0 ? v : new Vector3(-v.X, v.Y, v.Z);

    private static IReadOnlyList<BoneSpec> Build()
    {
        var list = new List<BoneSpec>
        {
            new(Root, null, Vector3.Zero),
            new("Hips", Root, new(0, 0.5f, 0)),
            new("Spine", "Hips", new(0, 0.58f, 0)),
            new("Chest", "Spine", new(0, 0.68f, 0)),
            new("Neck", "Chest", new(0, 0.8f, 0)),
            new("Head", "Neck", new(0, 0.85f, 0)),
        };
        foreach (var (side, s) in new[] { ("L", 1f), ("R", -1f) })
        {
            var shoulder = new Vector3(s * 0.095f, 0.775f, 0);
            var dir = Mirror(ArmDirectionL, s);
            list.Add(new("UpperArm." + side, "Chest", shoulder));
            list.Add(new("LowerArm." + side, "UpperArm." + side, shoulder + dir * UpperArmLength));
            list.Add(new("Hand." + side, "LowerArm." + side, shoulder + dir * (UpperArmLength + LowerArmLength)));
        }
        foreach (var (side, s) in new[] { ("L", 1f), ("R", -1f) })
        {
            list.Add(new("UpperLeg." + side, "Hips", new(s * 0.06f, 0.47f, 0)));
            list.Add(new("LowerLeg." + side, "UpperLeg." + side, new(s * 0.062f, 0.27f, 0)));
            list.Add(new("Foot." + side, "LowerLeg." + side, new(s * 0.064f, 0.075f, 0)));
        }
        return list;
    }
}
