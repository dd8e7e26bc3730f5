/*
 * Builds the three accessory models in the avatar's bind-pose space, where the face looks towards
 * -Z. Each method gathers tubes and ellipsoids in a PartBuilder, giving each shape its bone
 * weights, and Build turns them into one mesh. Glasses and hat follow the head bone alone, while
 * the backpack brings a bone of its own under the chest. The methods share no changing state, so
 * their order is free.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>Accessories: round glasses over the eyes, a cap whose brim stays above the brows, a small backpack.</summary>
public static class Charms
{
    private static Weigh Head => PartBuilder.Fixed(SkinField.Only(AvatarSkeleton.Index("Head")));

    public static OutfitModel Glasses()
    {
        var p = new PartBuilder("Charm_Glasses", 20);
        const float y = 0.965f, z = -0.2f, r = 0.052f, wire = 0.007f;
        foreach (var s in new[] { 1f, -1f })
        {
            var c = new Vector3(s * 0.078f, y, z);
            // The 28 rings stop one step short of a full turn, because loop joins the last ring to
            // the first.
            p.Tube(Enumerable.Range(0, 28).Select(i =>
            {
                var a = 2 * MathF.PI * i / 28;
                return new Ring(c + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), wire, wire);
            }).ToArray(), Head, loop: true);
            // The temple starts at the rim's outer edge, 0.078 + 0.052 = 0.13, and runs back past
            // the side of the head.
            p.Tube([new(new Vector3(s * 0.13f, y + 0.01f, z + 0.01f), wire, wire), new(new Vector3(s * 0.2f, y + 0.015f, -0.06f), wire, wire),
                new(new Vector3(s * 0.205f, y, 0.04f), wire, wire)], Head);
        }
        p.Tube([new(new Vector3(0.028f, y + 0.01f, z), wire, wire), new(new Vector3(0, y + 0.02f, z - 0.005f), wire, wire), new(new Vector3(-0.028f, y + 0.01f, z), wire, wire)], Head);
        return new("Charm_Glasses", OutfitModels.Charm, p.Build(), new Color(0.15f, 0.12f, 0.12f), []);
    }

    public static OutfitModel Hat()
    {
        var p = new PartBuilder("Charm_Hat", 36);
        var c = AvatarSkeleton.HeadCenter + new Vector3(0, 0.03f, 0.01f);
        // The crown stands high enough to cover every hair's tufts and bun base.
        p.Ellipsoid(c, AvatarSkeleton.HeadRadii * new Vector3(1.2f, 1.32f, 1.2f), Head, keep: d => d.Y > 0.3f);
        p.Ellipsoid(c + new Vector3(0, 0.09f, -0.2f), new Vector3(0.17f, 0.014f, 0.12f), Head, MathX.Euler(-8, 0, 0));
        p.Ellipsoid(c + new Vector3(0, 0.25f, 0), new Vector3(0.02f, 0.012f, 0.02f), Head);
        // The crown is cut open below, so its inside can be seen and needs both sides drawn.
        return new("Charm_Hat", OutfitModels.Charm, p.Build(), new Color(0.86f, 0.25f, 0.25f), [], DoubleSided: true);
    }

    public static OutfitModel Backpack()
    {
        var bone = new ExtraBone("Backpack", "Chest", new Vector3(0, 0.68f, 0.13f));
        // The model exists before its mesh because Bone needs Extras to find the joint index: the
        // new bone comes straight after the skeleton's bones. The empty mesh is replaced at the
        // end.
        var model = new OutfitModel("Charm_Backpack", OutfitModels.Charm, new Mesh(), new Color(0.98f, 0.78f, 0.28f), [bone]);
        var p = new PartBuilder("Charm_Backpack", 24);
        var pack = PartBuilder.Fixed(SkinField.Only(model.Bone("Backpack")));
        p.Ellipsoid(new Vector3(0, 0.65f, 0.15f), new Vector3(0.11f, 0.12f, 0.06f), pack);
        p.Ellipsoid(new Vector3(0, 0.6f, 0.2f), new Vector3(0.075f, 0.055f, 0.03f), pack);
        // The straps run from the pack over the shoulders and down the chest, weighted by the
        // body's field so they bend with the torso and not with the pack's bone.
        foreach (var s in new[] { 1f, -1f })
            p.Tube([
                new(new Vector3(s * 0.07f, 0.74f, 0.1f), 0.014f, 0.008f),
                new(new Vector3(s * 0.07f, 0.79f, 0.02f), 0.014f, 0.008f),
                new(new Vector3(s * 0.075f, 0.76f, -0.07f), 0.014f, 0.008f),
                new(new Vector3(s * 0.08f, 0.64f, -0.082f), 0.014f, 0.008f),
                new(new Vector3(s * 0.08f, 0.57f, -0.06f), 0.014f, 0.008f),
            ], AvatarBody.Field(0.01f));
        return model with { Mesh = p.Build() };
    }
}
