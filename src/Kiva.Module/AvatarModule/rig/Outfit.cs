using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts;

/// <summary>
/// On every outfit model: lists its skinned meshes, and keeps the bones that rebinding moved under an avatar's
/// skeleton, so they go when the model goes instead of piling up across try-ons.
/// </summary>
[TemplateComponent]
public sealed class Outfit : Behaviour
{
    private readonly List<SkinnedMeshRenderer> _skinnedMeshRenderers = new();
    private readonly List<Transform> _movedBones = new();

    public OutfitType outfitType;

    /// <summary>The model object's name as an id (0 when it is not a number).</summary>
    public int Id => int.TryParse(GameObject.Name, out var id) ? id : 0;

    /// <summary>Every active skinned mesh under the model, found on first use.</summary>
    public List<SkinnedMeshRenderer> skinnedMeshRenderers
    {
        get
        {
            if (_skinnedMeshRenderers.Count == 0)
                _skinnedMeshRenderers.AddRange(GetComponentsInChildren<SkinnedMeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy));
            return _skinnedMeshRenderers;
        }
    }

    /// <summary>Bones of this model now hanging under another skeleton.</summary>
    public IReadOnlyList<Transform> MovedBones => _movedBones;

    public void AdoptMovedBones(IEnumerable<Transform> bones)
    {
        foreach (var b in bones)
            if (!_movedBones.Contains(b)) _movedBones.Add(b);
    }

    protected override void OnDestroy() => DestroyMovedBones();

    /// <summary>Removes the moved bones at once (the rig calls this when it removes the model).</summary>
    public void DestroyMovedBones()
    {
        foreach (var b in _movedBones)
            if (b.GameObject.Alive()) DestroyImmediate(b.GameObject);
        _movedBones.Clear();
    }
}
