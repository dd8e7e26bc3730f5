using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// Writes an avatar clip from key poses: each key names bone rotations in degrees (our Euler order Z, X, Y) as
/// changes from the rest pose (arms lowered beside the body), and the root's offset. Every bone gets a curve
/// through every key, so poses never leak between keys nor between clips.
/// </summary>
public sealed class ClipBuilder(string name, bool looping)
{
    private readonly List<(float Time, Dictionary<string, Vector3> Pose, Vector3 Root)> keys = new();

    /// <summary>The rest pose: arms down along the body, elbows a little bent.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> Rest = new Dictionary<string, Vector3>
    {
        ["UpperArm.L"] = new(0, 0, -22),
        ["UpperArm.R"] = new(0, 0, 22),
        ["LowerArm.L"] = new(6, 0, 0),
        ["LowerArm.R"] = new(6, 0, 0),
    };

    public ClipBuilder Key(float time, params (string Bone, Vector3 Euler)[] pose) => Key(time, Vector3.Zero, pose);

    public ClipBuilder Key(float time, Vector3 root, params (string Bone, Vector3 Euler)[] pose)
    {
        var d = new Dictionary<string, Vector3>();
        foreach (var (bone, e) in pose) d[bone] = d.GetValueOrDefault(bone) + e;
        keys.Add((time, d, root));
        return this;
    }

    /// <summary>Repeats the first key at <paramref name="time"/>, closing a loop.</summary>
    public ClipBuilder Close(float time)
    {
        var first = keys[0];
        keys.Add((time, new Dictionary<string, Vector3>(first.Pose), first.Root));
        return this;
    }

    public AnimationClip Build()
    {
        var clip = new AnimationClip(name) { Looping = looping };
        // Every bone below the root gets a curve, also those no key moves: the clip player blends only what clips
        // animate, so a bone left out would keep the pose of the clip before it after a cross-fade.
        var bones = AvatarSkeleton.Names.Where(n => n != AvatarSkeleton.Root).ToArray();
        var poses = keys.Select(k => LocalRotations(k.Pose)).ToArray();
        foreach (var bone in bones)
        {
            var path = AvatarSkeleton.PathOf(bone);
            clip.AddCurve(TransformCurve.Rotations(path, keys.Select((k, i) => (k.Time, poses[i][bone])).ToArray()));
        }
        var hips = AvatarSkeleton.At("Hips");
        clip.AddCurve(TransformCurve.Positions(AvatarSkeleton.PathOf("Hips"), keys.Select(k => (k.Time, hips + k.Root)).ToArray()));
        clip.Length = keys[^1].Time;
        return clip;
    }

    /// <summary>
    /// The local rotation of every bone in one key: Euler changes over the rest pose, except for bones aimed with
    /// <see cref="Aim"/>, which turn (from their bind direction, the shortest way) to point along a direction in
    /// the avatar's space, whatever their parents do.
    /// </summary>
    private static Dictionary<string, Quaternion> LocalRotations(Dictionary<string, Vector3> pose)
    {
        var local = new Dictionary<string, Quaternion>();
        var world = new Dictionary<string, Quaternion>();
        foreach (var b in AvatarSkeleton.Bones)
        {
            var parent = b.Parent is null ? Quaternion.Identity : world[b.Parent];
            Quaternion q;
            if (pose.TryGetValue(AimMark + b.Name, out var direction))
            {
                var child = AvatarSkeleton.Bones.First(c => c.Parent == b.Name);
                var aimed = MathX.FromToRotation(Vector3.Normalize(child.At - b.At), Vector3.Normalize(direction));
                q = Quaternion.Normalize(Quaternion.Inverse(parent) * aimed);
            }
            else
            {
                q = MathX.Euler(Rest.GetValueOrDefault(b.Name) + pose.GetValueOrDefault(b.Name));
            }
            local[b.Name] = q;
            world[b.Name] = parent * q;
        }
        return local;
    }

    private const string AimMark = "@";

    public static (string, Vector3) B(string bone, float x = 0, float y = 0, float z = 0) => (bone, new Vector3(x, y, z));

    /// <summary>Points a bone (towards its child) along a direction in the avatar's space: x to its left, y up, z back.</summary>
    public static (string, Vector3) Aim(string bone, float x, float y, float z) => (AimMark + bone, new Vector3(x, y, z));

    /// <summary>The same change on both sides, mirrored: x (pitch) kept, y (yaw) and z (roll) flipped for the right side.</summary>
    public static (string, Vector3)[] Both(string bone, float x = 0, float y = 0, float z = 0) =>
        [(bone + ".L", new Vector3(x, y, z)), (bone + ".R", new Vector3(x, -y, -z))];
}
