using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>A bone that an outfit brings beside the skeleton, with its parent (a skeleton bone) and its bind position.</summary>
public sealed record ExtraBone(string Name, string Parent, Vector3 At);

/// <summary>One generated outfit model: its skinned mesh, the colour it shows before its texture arrives and its own bones.</summary>
public sealed record OutfitModel(string Name, int Type, Mesh Mesh, Color BaseColor, IReadOnlyList<ExtraBone> Extras, bool DoubleSided = false)
{
    /// <summary>Index of a bone in this model's joint list: the skeleton first, then its own bones.</summary>
    public int Bone(string name)
    {
        var extra = Extras.Select((e, i) => (e, i)).FirstOrDefault(x => x.e.Name == name);
        return extra.e is not null ? AvatarSkeleton.Bones.Count + extra.i : AvatarSkeleton.Index(name);
    }
}

/// <summary>Every outfit model of the equipment table, cut to the body's lines so each bends with it.</summary>
public static class OutfitModels
{
    public const int Hair = 2, Overall = 3, Cloth = 4, Pant = 5, Shoes = 6, Charm = 7;

    public static IReadOnlyList<OutfitModel> All { get; } =
    [
        Tee("Cloth_Default", new Color(0.72f, 0.82f, 0.9f), sleeve: 0.07f),
        Tee("Top_Tee", Color.White, sleeve: 0.1f),
        Hoodie(),
        Shirt(),
        Trousers("Pants_Default", new Color(0.42f, 0.44f, 0.52f), 0.27f, 0.012f),
        Trousers("Pants_Jeans", new Color(0.3f, 0.45f, 0.72f), 0.1f, 0.008f),
        Trousers("Pants_Shorts", new Color(0.2f, 0.22f, 0.28f), 0.36f, 0.02f),
        Skirt(),
        Dress(),
        Jumpsuit(),
        Sneakers(),
        Boots(),
        HairModels.Short(),
        HairModels.Long(),
        HairModels.Bun(),
        Charms.Glasses(),
        Charms.Hat(),
        Charms.Backpack(),
    ];

    public static Weigh Field(float inset) => AvatarBody.Field(inset);

    /// <summary>Where tops map their body and their sleeves in the texture: prints sit on the body's front (u 0.75).</summary>
    public static readonly Vector4 BodyArea = new(0, 0.25f, 1, 0.75f), SleeveArea = new(0, 0, 1, 0.22f);

    private static OutfitModel Tee(string name, Color color, float sleeve)
    {
        var p = new PartBuilder(name, 24);
        const float t = 0.014f;
        p.Tube(Limbs.Torso(Limbs.TopShape(0.46f, 0.8f, t, 14)), Field(t), capStart: false, capEnd: false, area: BodyArea);
        foreach (var s in new[] { 1f, -1f })
            p.Tube(Limbs.ArmShape(s, -0.02f, sleeve, t + 0.006f, 0.006f, 4), Field(t), capStart: true, capEnd: false, area: SleeveArea);
        return new(name, Cloth, p.Build(), color, [], DoubleSided: true);
    }

    private static OutfitModel Hoodie()
    {
        var p = new PartBuilder("Top_Hoodie", 24);
        const float t = 0.022f;
        p.Tube(Limbs.Torso(Limbs.TopShape(0.46f, 0.8f, t, 14)), Field(t), capStart: false, capEnd: false, area: BodyArea);
        foreach (var s in new[] { 1f, -1f })
            p.Tube(Limbs.ArmShape(s, -0.02f, 0.245f, t, 0.004f, 8), Field(t), capStart: true, capEnd: false, area: SleeveArea);
        // The hood lies folded behind the neck.
        p.Tube([new(new Vector3(0, 0.8f, 0.035f), 0.075f, 0.05f), new(new Vector3(0, 0.84f, 0.06f), 0.07f, 0.045f)], Field(0.02f));
        return new("Top_Hoodie", Cloth, p.Build(), new Color(0.36f, 0.7f, 0.66f), [], DoubleSided: true);
    }

    private static OutfitModel Shirt()
    {
        var p = new PartBuilder("Top_Shirt", 24);
        const float t = 0.015f;
        p.Tube(Limbs.Torso(Limbs.TopShape(0.46f, 0.8f, t, 14)), Field(t), capStart: false, capEnd: false, area: BodyArea);
        foreach (var s in new[] { 1f, -1f })
            p.Tube(Limbs.ArmShape(s, -0.02f, 0.24f, t, 0.002f, 8), Field(t), capStart: true, capEnd: false, area: SleeveArea);
        // A collar standing around the neck.
        p.Tube([new(new Vector3(0, 0.795f, 0.004f), 0.06f, 0.055f), new(new Vector3(0, 0.835f, 0.004f), 0.058f, 0.054f)], Field(0.015f), false, false);
        return new("Top_Shirt", Cloth, p.Build(), new Color(0.8f, 0.3f, 0.3f), [], DoubleSided: true);
    }

    private static OutfitModel Trousers(string name, Color color, float hemY, float flare)
    {
        var p = new PartBuilder(name, 24);
        const float t = 0.012f;
        p.Tube(Limbs.Torso(Limbs.TorsoShape(0.42f, 0.6f, t, 5)), Field(t), capStart: true, capEnd: false);
        foreach (var s in new[] { 1f, -1f })
            p.Tube(Limbs.LegShape(s, 0.48f, hemY, t, flare, 8), Field(t), capStart: false, capEnd: false);
        return new(name, Pant, p.Build(), color, [], DoubleSided: true);
    }

    /// <summary>A pleated skirt flaring from the waist; its hem hangs from a bone of its own under the hips.</summary>
    private static OutfitModel Skirt()
    {
        var hem = new ExtraBone("Skirt_Hem", "Hips", new Vector3(0, 0.36f, 0));
        var model = new OutfitModel("Skirt_Pleat", Pant, new Mesh(), new Color(0.24f, 0.28f, 0.5f), [hem], DoubleSided: true);
        var p = new PartBuilder("Skirt_Pleat", 32);
        var hemBone = model.Bone("Skirt_Hem");
        p.Tube(Flare(0.6f, 0.34f, 0.014f, 0.06f), HemWeights(0.6f, 0.34f, hemBone), capStart: false, capEnd: false);
        return model with { Mesh = p.Build() };
    }

    private static OutfitModel Dress()
    {
        var hem = new ExtraBone("Dress_Hem", "Hips", new Vector3(0, 0.25f, 0));
        var model = new OutfitModel("Dress_Long", Overall, new Mesh(), new Color(0.98f, 0.86f, 0.5f), [hem], DoubleSided: true);
        var p = new PartBuilder("Dress_Long", 32);
        p.Tube(Limbs.Torso(Limbs.TorsoShape(0.6f, 0.8f, 0.013f, 8)), Field(0.013f), capStart: false, capEnd: false, area: BodyArea);
        foreach (var s in new[] { 1f, -1f })
            p.Tube(Limbs.ArmShape(s, -0.02f, 0.05f, 0.02f, 0.01f, 3), Field(0.013f), capStart: true, capEnd: false, area: SleeveArea);
        p.Tube(Flare(0.62f, 0.2f, 0.013f, 0.1f), HemWeights(0.62f, 0.2f, model.Bone("Dress_Hem")), capStart: false, capEnd: false);
        return model with { Mesh = p.Build() };
    }

    private static OutfitModel Jumpsuit()
    {
        var p = new PartBuilder("Jumpsuit", 24);
        const float t = 0.016f;
        p.Tube(Limbs.Torso(Limbs.TorsoShape(0.42f, 0.8f, t, 14)), Field(t), capStart: true, capEnd: false);
        foreach (var s in new[] { 1f, -1f })
        {
            p.Tube(Limbs.ArmShape(s, -0.02f, 0.1f, t + 0.004f, 0.004f, 4), Field(t), capStart: true, capEnd: false, area: SleeveArea);
            p.Tube(Limbs.LegShape(s, 0.5f, 0.12f, t, 0.012f, 9), Field(t), capStart: false, capEnd: false);
        }
        return new("Jumpsuit", Overall, p.Build(), new Color(0.5f, 0.56f, 0.36f), [], DoubleSided: true);
    }

    private static OutfitModel Sneakers() => Footwear("Shoes_Sneaker", new Color(0.96f, 0.96f, 0.96f), 0.055f);

    private static OutfitModel Boots() => Footwear("Shoes_Boot", new Color(0.5f, 0.32f, 0.2f), 0.2f);

    private static OutfitModel Footwear(string name, Color color, float top)
    {
        var p = new PartBuilder(name, 24);
        foreach (var s in new[] { 1f, -1f })
        {
            p.Ellipsoid(new Vector3(s * 0.064f, 0.042f, -0.03f), new Vector3(0.052f, 0.046f, 0.088f), Field(0.012f));
            // The sole, a flattened disc under the foot.
            p.Ellipsoid(new Vector3(s * 0.064f, 0.012f, -0.03f), new Vector3(0.056f, 0.014f, 0.092f), Field(0));
            if (top > 0.08f) p.Tube(Limbs.LegShape(s, top, 0.05f, 0.014f, 0.006f, 5), Field(0.014f), capStart: false, capEnd: false);
        }
        return new(name, Shoes, p.Build(), color, []);
    }

    /// <summary>Rings of a skirt from the waist down, widening to clear the legs in every stride.</summary>
    private static Ring[] Flare(float top, float bottom, float grow, float extra)
    {
        const int steps = 8;
        return Enumerable.Range(0, steps + 1).Select(i =>
        {
            var f = (float)i / steps;
            var y = top + (bottom - top) * f;
            var (rx, rz) = Limbs.TorsoAt(Math.Max(y, 0.47f));
            var widen = (0.035f + extra) * MathF.Pow(f, 1.3f);
            return new Ring(new Vector3(0, y, 0.004f), rx + grow + widen + 0.01f * f, rz + grow + widen * 0.9f + 0.01f * f);
        }).ToArray();
    }

    /// <summary>Skirt weights: the waist with the hips, blending down into the hem bone and a little into the thighs.</summary>
    private static Weigh HemWeights(float top, float bottom, int hem) => (p, n) =>
    {
        var f = Math.Clamp((top - p.Y) / (top - bottom), 0, 1);
        var hips = SkinField.Only(AvatarSkeleton.Index("Hips"));
        var thigh = SkinField.Only(AvatarSkeleton.Index(p.X >= 0 ? "UpperLeg.L" : "UpperLeg.R"));
        var side = MathF.Abs(p.X) / (MathF.Abs(p.X) + MathF.Abs(p.Z) + 1e-4f);
        var lower = SkinField.Mix(SkinField.Only(hem), thigh, 0.35f * (1 - side));
        return SkinField.Mix(hips, lower, f * f * (3 - 2 * f));
    };
}
