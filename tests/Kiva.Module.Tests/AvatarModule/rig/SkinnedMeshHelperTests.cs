/*
 * Checks how SkinnedMeshHelper.GetNewBones maps the bones of an outfit's mesh onto the avatar's
 * skeleton. Load instantiates the avatar template and a shipped model in one scene and returns the
 * avatar's bones with the model's skinned mesh. Each test then picks the one bone that belongs to
 * the model alone, calls GetNewBones, and looks at the returned bones, at that bone's parent and
 * at the list of moved bones.
 */
using _Scripts.Logic.UI;
using AvatarModule.Scripts;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.AvatarModule.rig;

/// <summary>Rebinding the shipped outfit models to the skeleton of the avatar template.</summary>
public sealed class SkinnedMeshHelperTests : IDisposable
{
    private readonly ModuleTestEngine t = new(resourcesDir: HostedModule.ModuleResources);

    public void Dispose() => t.Dispose();

    private static string Shipped(string file)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Kiva.slnx"))) dir = dir.Parent;
        return Path.Combine(dir.FullName, "content/server/1", file);
    }

    /// <summary>
    /// The model is read straight from the repository through GltfImporter, so no content server or
    /// table is needed.
    /// </summary>
    private (Transform[] Skeleton, SkinnedMeshRenderer Mesh) Load(string model)
    {
        ModuleTemplateTypes.Register();
        GameObject? avatar = null, outfit = null;
        t.LoadScene("Rebind", _ =>
        {
            avatar = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Model/AvatarCustom")!);
            outfit = EngineObject.Instantiate(GltfImporter.Load(File.ReadAllBytes(Shipped(model + ".glb")), model + ".glb")!.Root);
        });
        return (SkinnedMeshHelper.Skeleton(avatar!.GetComponent<EquipmentManager>()!.rootHips!), outfit!.GetComponentInChildren<SkinnedMeshRenderer>()!);
    }

    [Fact]
    public void SkeletonBonesAreMatchedByNameAndAnOwnBoneMovesUnderItsNamesakeParentKeepingItsPlacement()
    {
        var (skeleton, mesh) = Load("Hair_Long");
        var tail = mesh.Bones.Single(b => b!.Name == "Hair_Tail")!;
        // Read before the call, since a change of parent is what could alter them.
        var (position, rotation) = (tail.LocalPosition, tail.LocalRotation);
        var moved = new List<Transform>();

        var bones = SkinnedMeshHelper.GetNewBones(skeleton, mesh, moved);

        Assert.All(bones.Where(b => b != tail), b => Assert.Contains(b!, skeleton));
        Assert.Contains(tail, bones);
        // The parent has to be the avatar's own "Head" transform, not the bone of the same name
        // inside the model.
        Assert.Same(skeleton.Single(s => s.Name == "Head"), tail.Parent);
        Assert.Equal((position, rotation), (tail.LocalPosition, tail.LocalRotation));
        // The list takes just the bones that changed parent; those replaced by a skeleton bone are
        // not in it.
        Assert.Equal([tail], moved);
    }

    [Fact]
    public void AnOwnBoneWhoseParentTheSkeletonLacksStaysWhereItIs()
    {
        var (skeleton, mesh) = Load("Skirt_Pleat");
        var hem = mesh.Bones.Single(b => b!.Name == "Skirt_Hem")!;
        // The model's own copies of "Hips" and of the root above it get names the skeleton lacks.
        var parent = hem.Parent!;
        // Load has already collected the skeleton from the avatar, so renaming the model's copies
        // leaves it untouched.
        parent.GameObject.Name = "Pelvis";
        parent.Parent!.GameObject.Name = "Stand";
        var moved = new List<Transform>();

        var bones = SkinnedMeshHelper.GetNewBones(skeleton, mesh, moved);

        Assert.Same(parent, hem.Parent);
        // The bone is still used by the mesh although it was not moved, so no entry of the bone
        // array is lost.
        Assert.Contains(hem, bones);
        Assert.Empty(moved);
    }
}
