using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// Skin weights as a function of where a point stands in the bind pose, the same for the body and every piece
/// of clothing over it, so cloth and skin bend alike. Along each limb and the spine, neighbouring bones blend
/// smoothly across every joint; the arms and legs blend into the chest and hips where they meet the torso.
/// </summary>
public static class SkinField
{
    private sealed record Chain(string[] Bones, Vector3[] Points, float[] Blend);

    private static readonly Chain Torso = new(
        ["Hips", "Spine", "Chest", "Neck", "Head"],
        [new(0, 0.3f, 0), new(0, 0.58f, 0), new(0, 0.68f, 0), new(0, 0.8f, 0), new(0, 0.85f, 0), new(0, 1.3f, 0)],
        [0.04f, 0.05f, 0.035f, 0.03f]);

    private static Chain Arm(float s)
    {
        var n = s > 0 ? "L" : "R";
        var shoulder = AvatarSkeleton.Mirror(AvatarSkeleton.At("UpperArm.L"), s);
        var inner = shoulder - AvatarSkeleton.Mirror(AvatarSkeleton.ArmDirectionL, s) * 0.03f;
        var tip = AvatarSkeleton.Fingertip(s) + AvatarSkeleton.Mirror(AvatarSkeleton.ArmDirectionL, s) * 0.03f;
        return new(["Chest", "UpperArm." + n, "LowerArm." + n, "Hand." + n],
            [inner - new Vector3(s * 0.04f, 0, 0), shoulder, AvatarSkeleton.Elbow(s), AvatarSkeleton.Wrist(s), tip],
            [0.035f, 0.035f, 0.025f]);
    }

    private static Chain Leg(float s)
    {
        var n = s > 0 ? "L" : "R";
        return new(["Hips", "UpperLeg." + n, "LowerLeg." + n, "Foot." + n],
            [new(s * 0.06f, 0.6f, 0), AvatarSkeleton.Mirror(AvatarSkeleton.At("UpperLeg.L"), s), AvatarSkeleton.Mirror(AvatarSkeleton.At("LowerLeg.L"), s),
                AvatarSkeleton.Mirror(AvatarSkeleton.At("Foot.L"), s), new(s * 0.064f, 0.02f, -0.1f)],
            [0.05f, 0.04f, 0.025f]);
    }

    private static readonly Chain ArmL = Arm(1), ArmR = Arm(-1), LegL = Leg(1), LegR = Leg(-1);

    /// <summary>The weights of a point, as skeleton bone indices.</summary>
    public static BoneWeight At(Vector3 p)
    {
        var side = p.X >= 0 ? 1f : -1f;
        var arm = side > 0 ? ArmL : ArmR;
        var leg = side > 0 ? LegL : LegR;
        var ax = MathF.Abs(p.X);
        var armShare = Smooth(0.085f, 0.12f, ax) * (1 - Smooth(0.07f, 0.1f, DistanceTo(arm, p)));
        var legShare = (1 - Smooth(0.42f, 0.5f, p.Y)) * (1 - Smooth(0.13f, 0.16f, ax));
        var total = armShare + legShare;
        if (total > 1)
        {
            armShare /= total;
            legShare /= total;
        }
        var weights = new Dictionary<int, float>();
        Add(weights, Torso, p, 1 - armShare - legShare);
        Add(weights, arm, p, armShare);
        Add(weights, leg, p, legShare);
        return Normalize(weights);
    }

    /// <summary>Wholly one bone of the skeleton or of an outfit's own bones.</summary>
    public static BoneWeight Only(int bone) => new(bone, 0, 0, 0, 1, 0, 0, 0);

    /// <summary>The top four of a set of weights, summing to one.</summary>
    public static BoneWeight Normalize(Dictionary<int, float> weights)
    {
        var top = weights.Where(w => w.Value > 1e-4f).OrderByDescending(w => w.Value).ThenBy(w => w.Key).Take(4).ToArray();
        var sum = top.Sum(w => w.Value);
        if (sum <= 0) return Only(0);
        float W(int i) => i < top.Length ? top[i].Value / sum : 0;
        int B(int i) => i < top.Length ? top[i].Key : 0;
        return new BoneWeight(B(0), B(1), B(2), B(3), W(0), W(1), W(2), W(3));
    }

    /// <summary>Mixes two weightings: <paramref name="t"/> of <paramref name="b"/> over <paramref name="a"/>.</summary>
    public static BoneWeight Mix(BoneWeight a, BoneWeight b, float t)
    {
        var weights = new Dictionary<int, float>();
        Accumulate(weights, a, 1 - t);
        Accumulate(weights, b, t);
        return Normalize(weights);
    }

    private static void Accumulate(Dictionary<int, float> into, BoneWeight w, float scale)
    {
        void One(int bone, float weight)
        {
            if (weight <= 0) return;
            into[bone] = into.GetValueOrDefault(bone) + weight * scale;
        }
        One(w.Bone0, w.Weight0);
        One(w.Bone1, w.Weight1);
        One(w.Bone2, w.Weight2);
        One(w.Bone3, w.Weight3);
    }

    private static void Add(Dictionary<int, float> weights, Chain chain, Vector3 p, float share)
    {
        if (share <= 1e-4f) return;
        var s = ArcPosition(chain, p, out var lengths);
        var joint = 0f;
        var w = new float[chain.Bones.Length];
        // Each bone owns its segment; at each joint the next bone takes over along a smooth step.
        w[0] = 1;
        for (var j = 0; j < chain.Blend.Length; j++)
        {
            joint += lengths[j];
            var t = Smooth(joint - chain.Blend[j], joint + chain.Blend[j], s);
            for (var k = 0; k <= j; k++) w[k] *= 1 - t;
            w[j + 1] = t;
        }
        for (var i = 0; i < w.Length; i++)
        {
            if (w[i] <= 0) continue;
            var bone = AvatarSkeleton.Index(chain.Bones[i]);
            weights[bone] = weights.GetValueOrDefault(bone) + w[i] * share;
        }
    }

    private static float ArcPosition(Chain chain, Vector3 p, out float[] lengths)
    {
        lengths = new float[chain.Points.Length - 1];
        var best = float.MaxValue;
        var at = 0f;
        var run = 0f;
        for (var i = 0; i + 1 < chain.Points.Length; i++)
        {
            var a = chain.Points[i];
            var ab = chain.Points[i + 1] - a;
            lengths[i] = ab.Length();
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            var d = Vector3.Distance(p, a + ab * t);
            if (d < best - 1e-6f)
            {
                best = d;
                at = run + t * lengths[i];
            }
            run += lengths[i];
        }
        return at;
    }

    private static float DistanceTo(Chain chain, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i + 1 < chain.Points.Length; i++)
        {
            var a = chain.Points[i];
            var ab = chain.Points[i + 1] - a;
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>0 at or before <paramref name="e0"/>, 1 at or past <paramref name="e1"/>, easing in and out between.</summary>
    internal static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
