using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>Rings along the avatar's arms, legs and torso, for the body and for clothes cut to the same lines.</summary>
public static class Limbs
{
    /// <summary>Rings along an arm: each is (distance from the shoulder along the arm, radius across, radius front to back).</summary>
    public static Ring[] Arm(float side, params (float At, float Rx, float Rz)[] rings)
    {
        var shoulder = AvatarSkeleton.Mirror(AvatarSkeleton.At("UpperArm.L"), side);
        var dir = AvatarSkeleton.Mirror(AvatarSkeleton.ArmDirectionL, side);
        return rings.Select(r => new Ring(shoulder + dir * r.At, r.Rx, r.Rz)).ToArray();
    }

    /// <summary>Rings along a leg, by height: each is (height, radius), centred on the leg's line.</summary>
    public static Ring[] Leg(float side, params (float Y, float R)[] rings) =>
        rings.Select(r => new Ring(new Vector3(side * LegX(r.Y), r.Y, 0.004f), r.R, r.R * 1.02f)).ToArray();

    /// <summary>Rings up the torso: each is (height, half width, half depth).</summary>
    public static Ring[] Torso(params (float Y, float Rx, float Rz)[] rings) =>
        rings.Select(r => new Ring(new Vector3(0, r.Y, 0.004f), r.Rx, r.Rz)).ToArray();

    /// <summary>The body's torso, arm and leg sizes at a height or arm distance, grown by a cloth thickness.</summary>
    public static (float Y, float Rx, float Rz)[] TorsoShape(float fromY, float toY, float grow, int steps = 9)
    {
        var list = new List<(float, float, float)>();
        for (var i = 0; i <= steps; i++)
        {
            var y = fromY + (toY - fromY) * i / steps;
            var (rx, rz) = TorsoAt(y);
            list.Add((y, rx + grow, rz + grow));
        }
        return list.ToArray();
    }

    /// <summary>A top's torso: the body's shape grown by the cloth, widening towards the hem so the top always
    /// falls over the waistband and the thighs of whatever is worn below.</summary>
    public static (float Y, float Rx, float Rz)[] TopShape(float fromY, float toY, float grow, int steps) =>
        TorsoShape(fromY, toY, grow, steps).Select(r =>
        {
            var hem = 0.012f * Math.Clamp((0.55f - r.Y) / 0.09f, 0, 1);
            return (r.Y, r.Rx + hem, r.Rz + hem * 0.7f);
        }).ToArray();

    public static (float Rx, float Rz) TorsoAt(float y)
    {
        (float Y, float Rx, float Rz)[] profile =
        [
            (0.42f, 0.098f, 0.074f), (0.47f, 0.11f, 0.082f), (0.54f, 0.104f, 0.078f), (0.6f, 0.09f, 0.07f),
            (0.68f, 0.096f, 0.074f), (0.74f, 0.1f, 0.074f), (0.78f, 0.082f, 0.062f), (0.81f, 0.045f, 0.042f), (0.9f, 0.04f, 0.04f),
        ];
        if (y <= profile[0].Y) return (profile[0].Rx, profile[0].Rz);
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            if (y > profile[i + 1].Y) continue;
            var t = (y - profile[i].Y) / (profile[i + 1].Y - profile[i].Y);
            t = t * t * (3 - 2 * t);
            return (MathX.LerpUnclamped(profile[i].Rx, profile[i + 1].Rx, t), MathX.LerpUnclamped(profile[i].Rz, profile[i + 1].Rz, t));
        }
        return (profile[^1].Rx, profile[^1].Rz);
    }

    /// <summary>The arm's radius at a distance from the shoulder.</summary>
    public static float ArmAt(float d) => d switch
    {
        < 0.13f => MathX.LerpUnclamped(0.043f, 0.036f, d / 0.13f),
        < 0.25f => MathX.LerpUnclamped(0.036f, 0.028f, (d - 0.13f) / 0.12f),
        _ => 0.03f,
    };

    /// <summary>The leg's radius at a height.</summary>
    public static float LegAt(float y) => y switch
    {
        // The thighs side by side stay within the hips, so no leg pokes out of a top's hem.
        > 0.46f => 0.052f,
        > 0.27f => MathX.LerpUnclamped(0.046f, 0.052f, (y - 0.27f) / 0.19f),
        _ => MathX.LerpUnclamped(0.035f, 0.046f, (y - 0.085f) / 0.185f),
    };

    /// <summary>Rings along an arm following the body's arm, grown by a thickness, from one distance to another.</summary>
    public static Ring[] ArmShape(float side, float from, float to, float grow, float flare = 0, int steps = 6) =>
        Arm(side, Enumerable.Range(0, steps + 1).Select(i =>
        {
            var d = from + (to - from) * i / steps;
            var r = ArmAt(Math.Max(0, d)) + grow + flare * i / steps;
            return (d, r, r);
        }).ToArray());

    /// <summary>Rings along a leg following the body's leg, grown by a thickness, from one height down to another.</summary>
    public static Ring[] LegShape(float side, float fromY, float toY, float grow, float flare = 0, int steps = 7) =>
        Leg(side, Enumerable.Range(0, steps + 1).Select(i =>
        {
            var y = fromY + (toY - fromY) * i / steps;
            return (y, LegAt(y) + grow + flare * i / steps);
        }).ToArray());

    private static float LegX(float y) => y switch
    {
        > 0.47f => 0.06f,
        > 0.27f => MathX.LerpUnclamped(0.062f, 0.06f, (y - 0.27f) / 0.2f),
        _ => MathX.LerpUnclamped(0.064f, 0.062f, (y - 0.075f) / 0.195f),
    };
}
