namespace Kiva.ModelGen.Avatar;

/// <summary>
/// The built-in avatar templates the pages load by path, their animator controllers and the clips those name:
/// "Prefabs/Model/AvatarCustom" (wardrobe, square, registration), "Prefabs/Model/AvatarFight" (battle: the rig on
/// the root, whose first child "Body" holds the skeleton and meshes and is what the throw leans).
/// </summary>
public static class AvatarTemplates
{
    public static IEnumerable<(string, Func<byte[]>)> Files(string root)
    {
        yield return (root + "Prefabs/Model/AvatarCustom.glb", () => ModelFiles.Template("AvatarCustom", "Animations/AvatarCustom", null));
        yield return (root + "Prefabs/Model/AvatarFight.glb", () => ModelFiles.Template("AvatarFight", "Animations/AvatarFight", "Body"));
        yield return (root + "Animations/AvatarClips.glb", () => ModelFiles.Clips("AvatarClips", [AvatarClips.Idle(), .. AvatarClips.Hits]));
        yield return (root + "Animations/Body.glb", () => ModelFiles.Clips("Body", [ThrowClip.Build()]));
        yield return (root + "Animations/AvatarCustom.controller", () => Text("""
            {"default": "idle", "states": [{"name": "idle", "clip": "Animations/AvatarClips#idle"}]}
            """));
        yield return (root + "Animations/AvatarFight.controller", () => Text("""
            {"default": "idle", "states": [
              {"name": "idle", "clip": "Animations/AvatarClips#idle"},
              {"name": "collideHead", "clip": "Animations/AvatarClips#collideHead", "exitTo": "idle"},
              {"name": "collideUpperBody", "clip": "Animations/AvatarClips#collideUpperBody", "exitTo": "idle"}
            ]}
            """));
        yield return (root + "Body.controller", () => Text("""
            {"default": "throw_anim", "states": [{"name": "throw_anim", "clip": "Animations/Body#throw_anim"}]}
            """));
    }

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s.Trim() + "\n");
}
