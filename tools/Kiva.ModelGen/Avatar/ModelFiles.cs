using System.Numerics;
using System.Text.Json;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>Writes the avatar's .glb files: outfit models, clips, and the avatar templates.</summary>
public static class ModelFiles
{
    /// <summary>The skeleton's nodes (and an outfit's own bones under their parents) below <paramref name="parent"/>.</summary>
    public static List<GlbNode> Skeleton(GlbBuilder glb, GlbNode? parent, IReadOnlyList<ExtraBone>? extras = null)
    {
        var joints = new List<GlbNode>();
        var byName = new Dictionary<string, GlbNode>();
        foreach (var b in AvatarSkeleton.Bones)
        {
            var p = b.Parent is null ? parent : byName[b.Parent];
            var at = b.Parent is null ? b.At : b.At - AvatarSkeleton.At(b.Parent);
            var node = glb.AddNode(b.Name, p, at);
            byName[b.Name] = node;
            joints.Add(node);
        }
        foreach (var e in extras ?? [])
            joints.Add(glb.AddNode(e.Name, byName[e.Parent], e.At - AvatarSkeleton.At(e.Parent)));
        return joints;
    }

    public static byte[] Outfit(OutfitModel m)
    {
        var glb = new GlbBuilder(m.Name);
        var joints = Skeleton(glb, null, m.Extras);
        var node = glb.AddNode(m.Name + "_Mesh", null, Vector3.Zero);
        glb.AddMesh(node, m.Mesh, glb.AddMaterial(m.Name, m.BaseColor, m.DoubleSided), joints);
        glb.SetRootExtras(Json(new { components = new object[] { new Dictionary<string, object> { ["component"] = "Outfit", ["outfitType"] = m.Type } } }));
        return glb.ToGlb();
    }

    /// <summary>A clip file: the bare skeleton and one clip, whose curves name bones from "Bip001" down.</summary>
    public static byte[] Clip(AnimationClip clip)
    {
        var glb = new GlbBuilder(clip.Name);
        Skeleton(glb, null);
        glb.AddClip(clip);
        return glb.ToGlb();
    }

    /// <summary>Several clips in one file (the built-in clips that animator controllers name).</summary>
    public static byte[] Clips(string name, IEnumerable<AnimationClip> clips)
    {
        var glb = new GlbBuilder(name);
        Skeleton(glb, null);
        foreach (var c in clips) glb.AddClip(c);
        return glb.ToGlb();
    }

    /// <summary>
    /// An avatar template: the skeleton, the body and face meshes and the slots under <paramref name="holder"/>
    /// (the model's root when null), and the rig's components (animator, clip holder, rig) on the model's root.
    /// </summary>
    public static byte[] Template(string name, string controller, string? holder)
    {
        var glb = new GlbBuilder(name);
        var top = holder is null ? null : glb.AddNode(holder, null, Vector3.Zero);
        var joints = Skeleton(glb, top);
        var body = glb.AddNode("AvatarBody", top, Vector3.Zero);
        glb.AddMesh(body, AvatarBody.Body(), glb.AddMaterial("AvatarBody", AvatarBody.Skin), joints);
        var face = glb.AddNode("AvatarFace", top, Vector3.Zero);
        glb.AddMesh(face, AvatarBody.Face(), glb.AddMaterial("AvatarFace", Color.White, png: FaceTextures.Paint("face_04"), blend: true), joints);
        var slots = glb.AddNode("Slots", top, Vector3.Zero);
        foreach (var slot in SlotNames) glb.AddNode(slot, slots, Vector3.Zero);
        // References resolve from the model's root wherever the rig sits.
        var at = holder is null ? "@" : "@" + holder + "/";
        var rig = new Dictionary<string, object>
        {
            ["component"] = "EquipmentManager",
            ["rootHips"] = at + AvatarSkeleton.Root,
            ["faceSkinnedMesh"] = at + "AvatarFace",
            ["avatarSkinnedMesh"] = at + "AvatarBody",
        };
        foreach (var slot in SlotNames) rig[char.ToLowerInvariant(slot[0]) + slot[1..]] = at + "Slots/" + slot;
        var components = new object[]
        {
            new Dictionary<string, object> { ["component"] = "Animator", ["controller"] = controller },
            new Dictionary<string, object> { ["component"] = "PlayAnimationComp" },
            rig,
        };
        var extras = Json(new { components });
        glb.SetRootExtras(extras);
        return glb.ToGlb();
    }

    public static readonly string[] SlotNames = ["HairSlot", "ClothSlot", "PantSlot", "CharmSlot", "ShoesSlot", "OverallSlot"];

    public static string Json(object value) => JsonSerializer.Serialize(value);
}
