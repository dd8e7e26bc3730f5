using Kiva.Engine;

namespace AvatarModule.Scripts;

/// <summary>Rebinds an outfit's skinned meshes to an avatar's skeleton by bone name.</summary>
public static class SkinnedMeshHelper
{
    /// <summary>
    /// The new bones of <paramref name="source"/>: each bone becomes the first skeleton transform of the same name;
    /// a bone the skeleton lacks moves under the skeleton transform named like its parent (keeping its local
    /// placement) and stays itself. Bind poses are left alone. Moved bones are added to <paramref name="moved"/>.
    /// </summary>
    public static Transform?[] GetNewBones(Transform[] hips, SkinnedMeshRenderer source, List<Transform>? moved = null)
    {
        var bones = source.Bones;
        var result = new Transform?[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null) continue;
            var match = First(hips, bone.Name);
            if (match is not null)
            {
                result[i] = match;
                continue;
            }
            if (bone.Parent is { } parent && First(hips, parent.Name) is { } newParent && parent != newParent)
            {
                var (p, r, s) = (bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
                bone.SetParent(newParent, false);
                bone.LocalPosition = p;
                bone.LocalRotation = r;
                bone.LocalScale = s;
                moved?.Add(bone);
            }
            result[i] = bone;
        }
        return result;
    }

    /// <summary>The bones of <paramref name="root"/> whose names occur among the bones of <paramref name="source"/>, in the root's order.</summary>
    public static Transform?[] GetNewBones(SkinnedMeshRenderer root, SkinnedMeshRenderer source)
    {
        var names = new HashSet<string>(source.Bones.Where(b => b is not null).Select(b => b!.Name), StringComparer.Ordinal);
        return root.Bones.Where(b => b is not null && names.Contains(b.Name)).ToArray();
    }

    /// <summary>Every active transform under a skeleton root, the root first, depth first.</summary>
    public static Transform[] Skeleton(Transform root)
    {
        var list = new List<Transform>();
        void Walk(Transform t)
        {
            if (!t.GameObject.ActiveSelf) return;
            list.Add(t);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root);
        return list.ToArray();
    }

    private static Transform? First(Transform[] hips, string name)
    {
        foreach (var t in hips)
            if (t.Name == name) return t;
        return null;
    }
}
