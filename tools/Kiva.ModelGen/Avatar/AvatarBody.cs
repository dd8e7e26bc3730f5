using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>The avatar's own skin (head, neck, torso, arms with mitten hands, legs and feet) and the face decal.</summary>
public static class AvatarBody
{
    public static readonly Color Skin = new(1f, 0.85f, 0.74f);

    public static Weigh Field(float inset = 0) => (p, n) => SkinField.At(p - n * inset);

    public static Mesh Body()
    {
        var p = new PartBuilder("AvatarBody", 40);
        var head = SkinField.Only(AvatarSkeleton.Index("Head"));
        p.Ellipsoid(AvatarSkeleton.HeadCenter, AvatarSkeleton.HeadRadii, PartBuilder.Fixed(head));
        foreach (var s in new[] { 1f, -1f })
            p.Ellipsoid(AvatarSkeleton.HeadCenter + new Vector3(s * 0.188f, -0.015f, 0.01f), new Vector3(0.03f, 0.045f, 0.028f), PartBuilder.Fixed(head));
        p.Tube(Limbs.Torso(Limbs.TorsoShape(0.42f, 0.9f, 0, 14)), Field(), capStart: true, capEnd: false);
        foreach (var s in new[] { 1f, -1f })
        {
            p.Tube(Limbs.Arm(s, (-0.03f, 0.04f, 0.04f), (0.02f, 0.043f, 0.043f), (0.08f, 0.04f, 0.04f), (0.13f, 0.036f, 0.036f),
                (0.19f, 0.032f, 0.033f), (0.245f, 0.027f, 0.028f), (0.265f, 0.024f, 0.034f), (0.29f, 0.026f, 0.04f), (0.31f, 0.024f, 0.036f)), Field(), capStart: false);
            var thumbAt = AvatarSkeleton.Mirror(AvatarSkeleton.At("UpperArm.L") + AvatarSkeleton.ArmDirectionL * 0.27f, s) + new Vector3(0, 0, -0.03f);
            p.Ellipsoid(thumbAt, new Vector3(0.014f, 0.022f, 0.014f), Field(), MathX.Euler(0, 0, s * 40));
            p.Tube(Limbs.LegShape(s, 0.52f, 0.08f, 0, 0, 10), Field(), capStart: false);
            p.Ellipsoid(new Vector3(s * 0.064f, 0.038f, -0.025f), new Vector3(0.04f, 0.038f, 0.07f), Field());
        }
        return p.Build();
    }

    /// <summary>
    /// The face: a thin shell just over the front of the head whose texture (eyes, brows, mouth, blush on a clear
    /// ground) is swapped per face row. UVs project the front: u across, v up.
    /// </summary>
    public static Mesh Face()
    {
        var p = new PartBuilder("AvatarFace", 40);
        var head = SkinField.Only(AvatarSkeleton.Index("Head"));
        var c = AvatarSkeleton.HeadCenter;
        var r = AvatarSkeleton.HeadRadii * 1.012f;
        p.Grid(30, 24, (u, v) =>
        {
            var az = (u - 0.5f) * 2 * 1.15f;
            var el = -0.95f + v * 1.55f;
            var dir = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), -MathF.Cos(az) * MathF.Cos(el));
            var pos = c + dir * r;
            var n = Vector3.Normalize(dir / r);
            return (pos, n, new Vector2(pos.X / FaceWidth + 0.5f, (pos.Y - FaceBottom) / FaceHeight));
        }, PartBuilder.Fixed(head));
        return p.Build();
    }

    /// <summary>The front area that the face texture spans, in avatar units.</summary>
    public const float FaceWidth = 0.4f, FaceBottom = 0.81f, FaceHeight = 0.36f;
}
