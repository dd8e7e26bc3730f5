using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// Hair: a full shell over the skull, cut open in front below a fringe that stops above the brows, so the eyes
/// always show; volume from tufts, locks and a bun. Hair follows the head; the long hair's back hangs from a
/// bone of its own.
/// </summary>
public static class HairModels
{
    private static Vector3 Center => AvatarSkeleton.HeadCenter + new Vector3(0, 0.014f, 0.006f);

    private static Vector3 Radii => AvatarSkeleton.HeadRadii * new Vector3(1.09f, 1.1f, 1.1f);

    private static Weigh Head => PartBuilder.Fixed(SkinField.Only(AvatarSkeleton.Index("Head")));

    public static OutfitModel Short()
    {
        var p = new PartBuilder("Hair_Short", 36);
        p.Cap(Center, Radii, Head, Hairline(fringe: 0.4f, sides: -0.12f, back: -0.55f, locks: 7), Rim);
        // A swept tuft over the forehead and two at the crown give the cut its shape.
        p.Ellipsoid(Center + new Vector3(0.05f, 0.13f, -0.1f), new Vector3(0.11f, 0.05f, 0.07f), Head, MathX.Euler(-25, 0, -18));
        p.Ellipsoid(Center + new Vector3(-0.07f, 0.17f, -0.06f), new Vector3(0.1f, 0.05f, 0.09f), Head, MathX.Euler(-15, 0, 20));
        p.Ellipsoid(Center + new Vector3(0, 0.19f, 0.06f), new Vector3(0.12f, 0.05f, 0.1f), Head, MathX.Euler(10, 0, 0));
        return new("Hair_Short", OutfitModels.Hair, p.Build(), new Color(0.15f, 0.13f, 0.13f), [], DoubleSided: true);
    }

    public static OutfitModel Long()
    {
        var tail = new ExtraBone("Hair_Tail", "Head", new Vector3(0, 0.86f, 0.17f));
        var model = new OutfitModel("Hair_Long", OutfitModels.Hair, new Mesh(), new Color(0.42f, 0.24f, 0.16f), [tail], DoubleSided: true);
        var p = new PartBuilder("Hair_Long", 36);
        p.Cap(Center, Radii, Head, Hairline(fringe: 0.42f, sides: -0.2f, back: -1f, locks: 5, sweep: 0.12f), Rim);
        var tailBone = model.Bone("Hair_Tail");
        var head = AvatarSkeleton.Index("Head");
        // The back falls to between the shoulder blades, bending from the head into the tail bone.
        Weigh back = (pos, _) => SkinField.Mix(SkinField.Only(head), SkinField.Only(tailBone), Math.Clamp((0.96f - pos.Y) / 0.24f, 0, 1));
        p.Tube([
            new(new Vector3(0, 1.02f, 0.1f), 0.2f, 0.11f),
            new(new Vector3(0, 0.9f, 0.15f), 0.19f, 0.08f),
            new(new Vector3(0, 0.78f, 0.165f), 0.165f, 0.06f),
            new(new Vector3(0, 0.66f, 0.17f), 0.13f, 0.05f),
        ], back, capStart: false);
        // Side locks frame the face outside the cheeks: round, tapering to soft tips that curl in a little.
        foreach (var s in new[] { 1f, -1f })
            p.Tube(Enumerable.Range(0, 9).Select(i =>
            {
                var f = i / 8f;
                var taper = 1 - 0.65f * f * f;
                return new Ring(new Vector3(s * (0.205f + 0.02f * MathF.Sin(f * MathF.PI) - 0.02f * f * f), 1.1f - 0.34f * f, -0.035f + 0.05f * f),
                    0.032f * taper, 0.036f * taper);
            }).ToArray(), Head, capStart: false);
        return model with { Mesh = p.Build() };
    }

    public static OutfitModel Bun()
    {
        var p = new PartBuilder("Hair_Bun", 36);
        p.Cap(Center, Radii * new Vector3(1, 0.98f, 1), Head, Hairline(fringe: 0.48f, sides: -0.1f, back: -0.5f, locks: 9), Rim);
        p.Ellipsoid(Center + new Vector3(0, 0.25f, 0.07f), new Vector3(0.1f, 0.09f, 0.095f), Head);
        p.Tube([new(Center + new Vector3(0, 0.175f, 0.055f), 0.06f, 0.06f), new(Center + new Vector3(0, 0.2f, 0.062f), 0.062f, 0.062f)], Head, false, false);
        return new("Hair_Bun", OutfitModels.Hair, p.Build(), new Color(0.3f, 0.18f, 0.12f), [], DoubleSided: true);
    }

    private const float Rim = 0.016f;

    /// <summary>
    /// The lowest unit height of the hair shell by azimuth: in front a fringe of rounded locks that stops above the
    /// brows (rising towards one side by <paramref name="sweep"/>), at the sides <paramref name="sides"/>, at the back <paramref name="back"/>, each running smoothly into
    /// the next.
    /// </summary>
    private static Func<float, float> Hairline(float fringe, float sides, float back, int locks, float sweep = 0) => theta =>
    {
        var z = MathF.Sin(theta);
        var front = SkinField.Smooth(-0.1f, -0.75f, z);
        var behind = SkinField.Smooth(0.1f, 0.6f, z);
        // Angle from straight ahead (-Z), so the middle lock hangs at the centre of the forehead.
        var across = MathF.Atan2(MathF.Cos(theta), -z);
        var lobes = 0.5f + 0.5f * MathF.Cos(across * locks * 1.6f);
        // A sweep lifts the fringe towards one side, as if parted there.
        var parted = fringe + sweep * Math.Clamp(across, -1, 1);
        return sides + (parted - sides) * front - 0.06f * lobes * front * front + (back - sides) * behind;
    };
}
