using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// Writes an avatar clip from key poses: each key names bone rotations in degrees (our Euler order Z, X, Y) as
/// changes from the rest pose (arms lowered beside the body), and the root's offset. Every bone that any key
/// moves gets a curve through every key, so poses never leak between keys.
/// </summary>
public sealed class ClipBuilder(string name, bool looping)
{
    private readonly List<(float Time, Dictionary<string, Vector3> Pose, Vector3 Root)> keys = new();

    /// <summary>The rest pose: arms down along the body, elbows a little bent.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> Rest = new Dictionary<string, Vector3>
    {
        ["UpperArm.L"] = new(0, 0, -30),
        ["UpperArm.R"] = new(0, 0, 30),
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
        var bones = keys.SelectMany(k => k.Pose.Keys).Concat(Rest.Keys).Distinct().OrderBy(AvatarSkeleton.Index).ToArray();
        foreach (var bone in bones)
        {
            var path = AvatarSkeleton.PathOf(bone);
            clip.AddCurve(TransformCurve.Rotations(path, keys.Select(k =>
                (k.Time, MathX.Euler(Rest.GetValueOrDefault(bone) + k.Pose.GetValueOrDefault(bone)))).ToArray()));
        }
        var hips = AvatarSkeleton.At("Hips");
        clip.AddCurve(TransformCurve.Positions(AvatarSkeleton.PathOf("Hips"), keys.Select(k => (k.Time, hips + k.Root)).ToArray()));
        clip.Length = keys[^1].Time;
        return clip;
    }

    public static (string, Vector3) B(string bone, float x = 0, float y = 0, float z = 0) => (bone, new Vector3(x, y, z));

    /// <summary>The same change on both sides, mirrored: x (pitch) kept, y (yaw) and z (roll) flipped for the right side.</summary>
    public static (string, Vector3)[] Both(string bone, float x = 0, float y = 0, float z = 0) =>
        [(bone + ".L", new Vector3(x, y, z)), (bone + ".R", new Vector3(x, -y, -z))];
}
