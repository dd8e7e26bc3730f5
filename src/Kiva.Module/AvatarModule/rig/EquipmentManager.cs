/*
 * Changes by id pass through two private ChangeOutfit overloads: the first takes a table row,
 * unfolds suits, handles faces and takes off a conflicting overall; the second notes the request
 * in _dictOutfit and loads the model. Built-in and asynchronous loads both finish in Arrive, which
 * drops stale requests, empties the slots and binds the new model. What is worn is tracked twice:
 * the children of the slots are what shows, saveData is the description. The default garments
 * appear only in the slots, because they are put on with bSave false.
 */
using AvatarModule.Scripts.Model;
using Common.Util;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;
using Logic.Assets;
using Observers;
using _Scripts.Logic.Config;

namespace AvatarModule.Scripts;

/// <summary>
/// Dresses one avatar: looks outfit rows up, loads each model from the built-in resources or by address, hangs it
/// under its slot, rebinds it to the avatar's skeleton by bone name, applies its texture, swaps the face texture,
/// and keeps what the avatar wears in <see cref="saveData"/>. Within a type the latest request wins.
/// </summary>
[TemplateComponent]
public sealed partial class EquipmentManager : Behaviour
{
    public const string DefaultCloth = "Cloth_Default";
    public const string DefaultPants = "Pants_Default";
    public const string LoadFailedToast = "加载资源失败，请尝试重新穿戴";
    public const string OutfitSelectedChanged = "outfitSelectedChanged";
    public const string WardrobeScene = "AvatarCustomize";
    public const string BuiltinModelRoot = "Prefabs/Model/";

    public Transform? rootHips;
    public Transform? hairSlot, clothSlot, pantSlot, charmSlot, shoesSlot, overallSlot;
    public SkinnedMeshRenderer? faceSkinnedMesh;
    public SkinnedMeshRenderer? avatarSkinnedMesh;

    /// <summary>
    /// The last resource requested for each type. Entries are overwritten and never removed, and
    /// Arrive uses them to recognise a model that has been superseded while loading.
    /// </summary>
    private readonly Dictionary<OutfitType, string> _dictOutfit = new();
    /// <summary>
    /// Taken once and kept, so bones that outfits later move under the skeleton are not in it. It
    /// stays empty if the root is missing or inactive; Arrive then tries again.
    /// </summary>
    private Transform[] hips = [];
    /// <summary>
    /// True once the failure toast has been shown, which silences further ones until the next
    /// selection notification resets it. A suit with three failing models thus gives one toast, not
    /// three.
    /// </summary>
    private bool _showLoadErrorTips;
    private bool ownMaterials;

    public PlayAnimationComp? playAnimationComp;
    public CustomizeObject saveData = new();

    public Transform? HairSlot => hairSlot;
    public Transform? ClothSlot => clothSlot;
    public Transform? PantSlot => pantSlot;
    public Transform? ShoesSlot => shoesSlot;
    public Transform? CharmSlot => charmSlot;
    public Transform? OverallSlot => overallSlot;
    public SkinnedMeshRenderer? smr => avatarSkinnedMesh;
    public Material? mtr => avatarSkinnedMesh?.Material;

    /// <summary>The skeleton: every active transform under the skeleton root, the root first.</summary>
    public IReadOnlyList<Transform> Hips => hips;

    protected override void Awake()
    {
        if (rootHips is not null) hips = SkinnedMeshHelper.Skeleton(rootHips);
        playAnimationComp = GetComponent<PlayAnimationComp>();
        OwnMaterials();
        Facade.Instance?.RegisterObserver(OutfitSelectedChanged, OnOutfitSelectedChanged);
    }

    // A copy of a template must not share what its original wears: two avatars on one page dress apart.
    protected override void OnCloned(Component source, CloneMap map) => saveData = new CustomizeObject(((EquipmentManager)source).saveData);

    /// <summary>
    /// Each enabling requests both default garments, which on arrival replace what hangs in the
    /// top, trousers and overall slots. saveData is not touched.
    /// </summary>
    protected override void OnEnable()
    {
        LoadDefaultCloth();
        LoadDefaultPants();
    }

    protected override void OnDestroy()
    {
        ClearPool();
        Facade.Instance?.RemoveObserver(OutfitSelectedChanged, OnOutfitSelectedChanged);
    }

    private bool OnOutfitSelectedChanged(Observers.Interfaces.INotification _)
    {
        _showLoadErrorTips = false;
        return true;
    }

    /// <summary>Puts on every slot of a description, in the order hair, overall, top, trousers, shoes, face, charm.</summary>
    public bool LoadEquipment(CustomizeObject data)
    {
        // The order settles conflicts: a top or trousers row handled after an overall takes the
        // overall off again.
        var slots = new[] { data.HairSlot, data.OverallSlot, data.ClothSlot, data.PantSlot, data.ShoesSlot, data.FaceSlot, data.CharmSlot };
        // The ids are copied out first because data can be saveData itself, which SaveOutfit
        // writes to while the outfits are being changed. Parsing all of them before the first
        // change also means one bad slot leaves the avatar untouched.
        var ids = new int[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            if (int.TryParse(slots[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out ids[i])) continue;
            Debugger.LogError("LoadEquipment: avatar data not readable, slot " + slots[i]);
            return false;
        }
        foreach (var id in ids) ChangeOutfit(id, true);
        return true;
    }

    /// <summary>
    /// Reads a description from a peer's text map into <see cref="saveData"/> and puts it on; a map without every
    /// slot, or with a slot that is not a number, is logged and leaves the avatar and its description as they were.
    /// </summary>
    public bool LoadEquipment(IReadOnlyDictionary<string, string>? dict)
    {
        var read = new CustomizeObject(saveData);
        if (!read.TryConvertFromJsonData(dict, out var error))
        {
            Debugger.LogError("LoadEquipment: avatar data not readable, " + error);
            return false;
        }
        saveData.ConvertFromJsonData(dict!);
        return LoadEquipment(saveData);
    }

    public void ChangeOutfit(int outfitId, bool bSave)
    {
        var row = OutfitConfig.GetData(outfitId);
        if (row is null)
        {
            Debugger.Log("outfitId:" + outfitId + " is not exist!");
            return;
        }
        ChangeOutfit(row, bSave);
    }

    /// <summary>
    /// Bypasses the row switch, so only Arrive settles what the new model displaces.
    /// </summary>
    public void ChangeOutfit(OutfitType outfitType, string resource, string texture, bool bSave) => ChangeOutfit(outfitType, resource, texture, -1, bSave);

    public void LoadDefault()
    {
        LoadDefaultCloth();
        LoadDefaultPants();
    }

    public void LoadDefaultCloth() => ChangeOutfit(OutfitType.Cloth, DefaultCloth, string.Empty, -1, false);

    public void LoadDefaultPants() => ChangeOutfit(OutfitType.Pant, DefaultPants, string.Empty, -1, false);

    public void ClearOutfit(OutfitType outfitType)
    {
        // Neither value names a single slot that could be emptied.
        if (outfitType is OutfitType.Suit or OutfitType.All) return;
        if ((int)outfitType is >= 0 and <= 8)
        {
            // A face has no model to remove; clearing it means putting the default face on.
            if (outfitType == OutfitType.Face) ChangeOutfit(int.Parse(CustomizeObject.DefaultFace, System.Globalization.CultureInfo.InvariantCulture), true);
            else RemoveModels(SlotOf(outfitType));
        }
        saveData.ClearOutfit(outfitType);
        // An overall covers both halves, so a default is needed only when the overall slot is
        // empty too. Example: clearing a worn overall leaves all three slots empty and brings both
        // defaults; clearing hair while a top and trousers are worn brings none. The test relies
        // on RemoveModels having emptied the slot at once.
        if (IsEmpty(pantSlot) && IsEmpty(overallSlot)) LoadDefaultPants();
        if (IsEmpty(clothSlot) && IsEmpty(overallSlot)) LoadDefaultCloth();
    }

    public void ClearAllOutfit()
    {
        // Runs from 0 to 7. Suit returns at once; clearing the garments brings the defaults back,
        // so the avatar ends in default clothes and face, not bare.
        for (var t = OutfitType.Suit; t <= OutfitType.Charm; t++) ClearOutfit(t);
    }

    /// <summary>Loads a texture by address ("NAME_DiffuseMap") onto a material when it arrives.</summary>
    public void ChangeMaterialTexture(Material? _material, string? _name)
    {
        if (string.IsNullOrEmpty(_name)) return;
        Debugger.Log("_name" + _name + "_DiffuseMap");
        // The material is captured now, so a late texture still lands on the one it was requested
        // for. LoadTexture does not call back on failure, and the material then keeps its present
        // texture.
        GameResourceManager.Instance.LoadTexture(_name + "_DiffuseMap", t =>
        {
            if (_material is not null) _material.MainTexture = t;
        });
    }

    public void ChangeMaterialColor(Color cc)
    {
        // Must come before the tint, or the colour would go onto a material that other avatars may
        // share. Only the body is tinted, not the face or the clothes.
        OwnMaterials();
        if (mtr is { } m) m.Color = cc;
    }

    public void ClearPool() => PoolManager.Instance.ClearPool();

    /// <summary>
    /// bSave reaches only the types that go on to the loader: suit members and faces are saved
    /// whatever it says.
    /// </summary>
    private void ChangeOutfit(OutfitData data, bool bSave)
    {
        switch ((OutfitType)data.type)
        {
            case OutfitType.Suit:
                ClearOutfit(OutfitType.Charm);
                if (SuitConfig.GetData(data.subType) is not { } suit)
                {
                    Debugger.LogError("ChangeOutfit: suit " + data.id + " names no suit row " + data.subType);
                    return;
                }
                // Every member is looked up before any is put on: a broken suit leaves the avatar as it was.
                var members = new List<OutfitData>();
                foreach (var member in suit.GetSuits())
                {
                    if (!int.TryParse(member, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ||
                        OutfitConfig.GetData(id) is not { } row)
                    {
                        Debugger.LogError("ChangeOutfit: suit " + data.id + " member " + member + " is not exist!");
                        return;
                    }
                    members.Add(row);
                }
                // Members come back through this method, so each gets the conflict handling of its
                // own type.
                foreach (var row in members) ChangeOutfit(row, true);
                return;
            case OutfitType.Face:
                // Has to run before the face material is read in the next line; otherwise the
                // texture would go to the material that the copy replaces.
                OwnMaterials();
                ChangeMaterialTexture(faceSkinnedMesh?.Material, data.texture);
                saveData.SaveOutfit(data.id);
                return;
            case OutfitType.Cloth:
                Debugger.Log("data.texture" + data.texture);
                // Taking off an overall bares the legs too, so default trousers are requested
                // along with the new top. If real trousers are chosen next, they overwrite the
                // Pant entry in _dictOutfit, and a default still loading is dropped on arrival.
                // The Pant case mirrors this with the default top.
                if (!IsEmpty(overallSlot))
                {
                    RemoveModels(overallSlot);
                    LoadDefaultPants();
                }
                break;
            case OutfitType.Pant:
                if (!IsEmpty(overallSlot))
                {
                    RemoveModels(overallSlot);
                    LoadDefaultCloth();
                }
                break;
        }
        ChangeOutfit((OutfitType)data.type, data.resource ?? string.Empty, data.texture ?? string.Empty, data.id, bSave);
    }

    private void ChangeOutfit(OutfitType outfitType, string resource, string texture, int outfitId, bool bSave)
    {
        if (outfitType == OutfitType.Suit) return;
        // Recorded before loading, because a built-in model calls Arrive within this very call and
        // Arrive checks the entry.
        _dictOutfit[outfitType] = resource;
        if (BuiltinModel(resource) is { } builtin)
        {
            Arrive(builtin, outfitType, resource, texture, outfitId, bSave);
            return;
        }
        // Without an asset manager the request takes the same path as a failed load.
        if (AssetManager.Instance is { } assets) assets.LoadAssetAsync<GameObject>(resource, m => Arrive(m, outfitType, resource, texture, outfitId, bSave));
        else Arrive(null, outfitType, resource, texture, outfitId, bSave);
    }

    /// <summary>The built-in model "Prefabs/Model/" + resource; a resource naming a path of its own is not looked up.</summary>
    private static GameObject? BuiltinModel(string resource)
    {
        // "Hair01" is looked up as "Prefabs/Model/Hair01"; a name such as "a/b" gives null here
        // and is loaded by address instead.
        if (resource.Length == 0 || resource.Contains("..", StringComparison.Ordinal) || resource.IndexOfAny(['/', '\\', ':']) >= 0) return null;
        var path = BuiltinModelRoot + resource;
        return Resources.Exists(path) ? Resources.Load<GameObject>(path) : null;
    }

    /// <summary>
    /// All checks come before the first removal, so a failed or outdated load leaves the avatar
    /// wearing what it had.
    /// </summary>
    private void Arrive(GameObject? model, OutfitType outfitType, string resource, string texture, int outfitId, bool bSave)
    {
        // An asynchronous load can finish after this component is destroyed.
        if (!this.Alive()) return;
        if (model is null)
        {
            if (!_showLoadErrorTips && SceneUtil.IsActiveScene(WardrobeScene))
            {
                _showLoadErrorTips = true;
                TopmostUIManager.Instance?.CreateToast(LoadFailedToast);
            }
            return;
        }
        // Example: hair A is requested, then hair B. The Hair entry now holds B, so when A arrives
        // late its name is no longer found and it is dropped.
        if (!_dictOutfit.ContainsValue(resource)) return;
        var slot = SlotOf(outfitType);
        switch (outfitType)
        {
            case OutfitType.Hair or OutfitType.Shoes or OutfitType.Charm:
                if (slot is null)
                {
                    Debugger.LogError("target binding is null");
                    return;
                }
                RemoveModels(slot);
                break;
            case OutfitType.Overall or OutfitType.Cloth or OutfitType.Pant:
                // Cleared here even though the row switch may have removed an overall already:
                // defaults and requests by resource name skip that switch, and another garment may
                // have arrived during the load. A top clears the overall and top slots and leaves
                // the trousers.
                var clear = outfitType switch
                {
                    OutfitType.Overall => new[] { overallSlot, clothSlot, pantSlot },
                    OutfitType.Cloth => [overallSlot, clothSlot],
                    _ => [overallSlot, pantSlot],
                };
                foreach (var s in clear)
                {
                    if (s is null) Debugger.LogError("target binding is null");
                    else RemoveModels(s);
                }
                if (slot is null) return;
                break;
            default:
                Debugger.LogError("target binding is null");
                return;
        }
        Debugger.Log("Instantiate " + outfitType + " outfitId " + resource);
        var instance = Instantiate(model, slot);
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        instance.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        if (hips.Length == 0 && rootHips is not null) hips = SkinnedMeshHelper.Skeleton(rootHips);
        // Added if the model lacks it, since RemoveModels finds the moved bones through this
        // component.
        var outfit = instance.GetOrAddComponent<Outfit>();
        var moved = new List<Transform>();
        foreach (var mesh in outfit.skinnedMeshRenderers)
        {
            mesh.Bones = SkinnedMeshHelper.GetNewBones(hips, mesh, moved);
            // Each avatar textures its own copy: two avatars may wear one model in two colours.
            if (mesh.Material is { } shared) mesh.Material = new Material(shared);
            // Comes after the copy is assigned, so the texture goes to this avatar's copy and not
            // to the shared material.
            ChangeMaterialTexture(mesh.Material, texture);
        }
        // Moved bones are no longer children of the instance and would outlive it; the outfit
        // keeps them so that they can be destroyed with it.
        outfit.AdoptMovedBones(moved);
        // Saved only now, so a model that failed to load is not recorded by this step.
        if (bSave) saveData.SaveOutfit(outfitId);
    }

    private Transform? SlotOf(OutfitType type) => type switch
    {
        OutfitType.Hair => hairSlot,
        OutfitType.Overall => overallSlot,
        OutfitType.Cloth => clothSlot,
        OutfitType.Pant => pantSlot,
        OutfitType.Shoes => shoesSlot,
        OutfitType.Charm => charmSlot,
        _ => null,
    };

    /// <summary>
    /// A slot that is not assigned counts as empty.
    /// </summary>
    private static bool IsEmpty(Transform? slot) => slot is null || slot.ChildCount == 0;

    /// <summary>Removes a slot's models at once, with the bones they brought to the skeleton.</summary>
    private static void RemoveModels(Transform? slot)
    {
        if (slot is null || slot.ChildCount == 0) return;
        Debugger.Log("clear slot " + slot.GetChild(0).Name);
        // Ends only because DestroyImmediate lowers ChildCount at once; a deferred destroy would
        // leave the same first child and loop forever.
        while (slot.ChildCount > 0)
        {
            var child = slot.GetChild(0).GameObject;
            child.GetComponent<Outfit>()?.DestroyMovedBones();
            DestroyImmediate(child);
        }
    }

    /// <summary>The body and face materials become this avatar's own, so tints and faces stay per avatar.</summary>
    private void OwnMaterials()
    {
        // Copies are made once. A second copy would replace the material that a pending texture
        // load has captured, and that texture would never show. The flag is set even when a
        // renderer is missing, so one assigned later keeps its shared material.
        if (ownMaterials) return;
        ownMaterials = true;
        if (avatarSkinnedMesh?.Material is { } body) avatarSkinnedMesh.Material = new Material(body);
        if (faceSkinnedMesh?.Material is { } face) faceSkinnedMesh.Material = new Material(face);
    }
}
