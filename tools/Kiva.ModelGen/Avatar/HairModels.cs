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
        p.Ellipsoid(Center, Radii, Head, keep: d => Keep(d, fringe: 0.4f, sides: -0.12f, back: -0.55f));
        // A swept tuft over the forehead and two at the crown give the cut its shape.
        p.Ellipsoid(Center + new Vector3(0.05f, 0.14f, -0.12f), new Vector3(0.12f, 0.06f, 0.08f), Head, MathX.Euler(-25, 0, -18));
        p.Ellipsoid(Center + new Vector3(-0.07f, 0.17f, -0.06f), new Vector3(0.1f, 0.05f, 0.09f), Head, MathX.Euler(-15, 0, 20));
        p.Ellipsoid(Center + new Vector3(0, 0.19f, 0.06f), new Vector3(0.12f, 0.05f, 0.1f), Head, MathX.Euler(10, 0, 0));
        return new("Hair_Short", OutfitModels.Hair, p.Build(), new Color(0.15f, 0.13f, 0.13f), [], DoubleSided: true);
    }

    public static OutfitModel Long()
    {
        var tail = new ExtraBone("Hair_Tail", "Head", new Vector3(0, 0.86f, 0.17f));
        var model = new OutfitModel("Hair_Long", OutfitModels.Hair, new Mesh(), new Color(0.42f, 0.24f, 0.16f), [tail], DoubleSided: true);
        var p = new PartBuilder("Hair_Long", 36);
        p.Ellipsoid(Center, Radii, Head, keep: d => Keep(d, fringe: 0.42f, sides: -0.2f, back: -1f));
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
        // Side locks frame the face outside the cheeks.
        foreach (var s in new[] { 1f, -1f })
            p.Tube([
                new(new Vector3(s * 0.2f, 1.06f, -0.04f), 0.035f, 0.05f),
                new(new Vector3(s * 0.215f, 0.95f, -0.03f), 0.035f, 0.048f),
                new(new Vector3(s * 0.205f, 0.84f, -0.01f), 0.03f, 0.04f),
                new(new Vector3(s * 0.19f, 0.77f, 0.01f), 0.02f, 0.03f),
            ], Head, capStart: false);
        p.Ellipsoid(Center + new Vector3(0.02f, 0.16f, -0.1f), new Vector3(0.13f, 0.06f, 0.08f), Head, MathX.Euler(-25, 0, -10));
        return model with { Mesh = p.Build() };
    }

    public static OutfitModel Bun()
    {
        var p = new PartBuilder("Hair_Bun", 36);
        p.Ellipsoid(Center, Radii * new Vector3(1, 0.98f, 1), Head, keep: d => Keep(d, fringe: 0.48f, sides: -0.1f, back: -0.5f));
        p.Ellipsoid(Center + new Vector3(0, 0.25f, 0.07f), new Vector3(0.1f, 0.09f, 0.095f), Head);
        p.Tube([new(Center + new Vector3(0, 0.175f, 0.055f), 0.06f, 0.06f), new(Center + new Vector3(0, 0.2f, 0.062f), 0.062f, 0.062f)], Head, false, false);
        return new("Hair_Bun", OutfitModels.Hair, p.Build(), new Color(0.3f, 0.18f, 0.12f), [], DoubleSided: true);
    }

    /// <summary>
    /// Whether the shell keeps a quad at a direction from the head's centre: in front only above a scalloped
    /// fringe, at the sides above <paramref name="sides"/>, at the back above <paramref name="back"/>.
    /// </summary>
    private static bool Keep(Vector3 d, float fringe, float sides, float back)
    {
        if (d.Z < -0.3f) return d.Y > fringe - 0.05f * MathF.Cos(d.X * 22);
        if (d.Z < 0.25f) return d.Y > MathX.LerpUnclamped(fringe, sides, (d.Z + 0.3f) / 0.55f);
        return d.Y > back;
    }
}
