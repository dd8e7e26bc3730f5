/*
 * Drives one avatar from its own components and a copied info UI. Awake caches the rig and
 * animator and registers with the hub, and OnDestroy undoes that registration. CreateRoleInfoGo
 * sorts the copy's parts into the fields that SetName and the status methods use, so text set
 * before a rebuild must be set again. SetAnimation updates the prop, records the trigger, then
 * loads and plays the clip. AnimConfigData and TriggerGroupAnim should be set before it, because
 * the prop's handling is decided by comparing the trigger with them.
 */
using System.Numerics;
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using ExtensionMethods;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Assets;
using Observers;
using Observers.Interfaces;

namespace Logic.UI.HomePage;

/// <summary>
/// One avatar of the square: its info UI (name label, status bubble, add-status button, interaction tip), its
/// outfits, its clips and its hand-held prop. The animator entering "idle" comes back through the hub as
/// <see cref="switchAnimAction"/>.
/// </summary>
public sealed partial class RolePropertySetting : Behaviour
{
    public const string NotePrefix = "RolePropertySetting";
    public const string ClipTipsName = "ClipTips";

    public Transform? RoleInfoTemplateTrans;
    public AnimationData? AnimConfigData;
    public string TriggerGroupAnim = string.Empty;
    /// <summary>
    /// SetAnimation compares this with the trigger of each finished load, so changing it from
    /// outside makes a pending clip be dropped.
    /// </summary>
    public string currTriggerAnim = string.Empty;

    private EmojiText? _nameText;
    private EquipmentManager? _equipmentManager;
    private Animator? _animController;
    private GameObject? _clipTipsGo;
    /// <summary>
    /// Not cleared by ForgetInfoParts, so it can refer to a destroyed object; test it with Alive
    /// before use.
    /// </summary>
    private GameObject? _rolePropertyGo;
    public RolePropSetting? rolePropSetting;

    public event Action<RolePropertySetting>? switchAnimAction;
    public event Action<AdjustUICom>? onSubmitHandler;

    public EquipmentManager? Rig => _equipmentManager;
    public Animator? Animator => _animController;
    public EmojiText? NameText => _nameText;
    public GameObject? RoleInfo => _rolePropertyGo;
    public GameObject? ClipTips => _clipTipsGo;

    /// <summary>
    /// Built from the object's name at each read: an avatar named 7 gives RolePropertySetting7. The
    /// name must be the same in Awake and OnDestroy, or the removal looks under a different key
    /// than the registration.
    /// </summary>
    private string NoteName => NotePrefix + GameObject.Name;

    protected override void Awake()
    {
        _equipmentManager = GetComponent<EquipmentManager>();
        _animController = GetComponent<Animator>();
        rolePropSetting = GameObject.GetOrAddComponent<RolePropSetting>();
        HpAnimBehaviour.AttachTo(_animController);
        Facade.Instance?.RegisterObserver(NoteName, AnimationSwitchNote);
    }

    protected override void OnDestroy()
    {
        Facade.Instance?.RemoveObserver(NoteName, AnimationSwitchNote);
        // The copy sits under the template's parent, not under the avatar, so it does not go away
        // with the avatar by itself.
        if (_rolePropertyGo.Alive()) Destroy(_rolePropertyGo!);
    }

    public bool AnimationSwitchNote(INotification note)
    {
        // Passes on the role carried in the note, which is not compared with this one. Other
        // bodies are ignored, and the result is true either way.
        if (note.Body is RolePropertySetting role) switchAnimAction?.Invoke(role);
        return true;
    }

    /// <summary>Rebuilds the info UI from the template; a mirrored slot has its bubble on the other side.</summary>
    public void CreateRoleInfoGo(bool isMoveStatusPos)
    {
        // Immediate, so that the old copy is gone before a new one with the same name is made
        // under the same parent.
        if (_rolePropertyGo.Alive()) DestroyImmediate(_rolePropertyGo!);
        // Comes before the template check, so without a template the part references end up null
        // rather than stale.
        ForgetInfoParts();
        if (RoleInfoTemplateTrans is not { } template) return;
        var copy = Instantiate(template.GameObject, template.Parent);
        copy.Name = GameObject.Name;
        _rolePropertyGo = copy;
        foreach (var part in copy.GetComponentsInChildren<AdjustUICom>(includeInactive: true))
        {
            part.roleTarget = GameObject;
            // The order of these tests matters. A status field's text may itself be an EmojiText,
            // so the field test must come before the label test or the bubble would be taken for
            // the name. If two parts match the same kind, the later one wins.
            if (part.GameObject.Name == ClipTipsName) _clipTipsGo = part.GameObject;
            else if (part.Transform.FindDeep(StatusFieldName) is { } field) TakeStatusPart(part, field, isMoveStatusPos);
            else if (part.GetComponent<Button>() is { } button) _statusBtn = button;
            else if (part.GetComponentInChildren<EmojiText>(includeInactive: true) is { } name) _nameText = name;
        }
        copy.SetActive(true);
    }

    /// <summary>Takes every outfit off and puts the description on; without one the avatar stays in its default clothes.</summary>
    public void SetClothes(CustomizeObject? description)
    {
        if (_equipmentManager is not { } rig) return;
        rig.ClearAllOutfit();
        if (description is not null) rig.LoadEquipment(description);
    }

    /// <summary>Plays a clip by address; a clip still loading is dropped when a newer one is asked for.</summary>
    public void SetAnimation(string? trigger, bool isUpdateProp, Action<string>? completeCallback)
    {
        // An empty trigger changes nothing: the current clip and prop stay.
        if (string.IsNullOrEmpty(trigger)) return;
        UpdateProp(trigger, isUpdateProp);
        // Set before the load starts, because the callback compares against it and would otherwise
        // drop a clip that arrives at once.
        currTriggerAnim = trigger;
        AssetManager.Instance?.LoadAssetAsync<AnimationClip>(trigger, clip =>
        {
            // If A is requested and then B, A's clip arrives while the current trigger is B and is
            // dropped. In that case, as with a failed load or a destroyed avatar, completeCallback
            // is not called.
            if (clip is null || trigger != currTriggerAnim || !IsAlive) return;
            PlayableManager.Instance.PlayAnimation(_animController, clip, trigger, completeCallback);
        });
    }

    private void UpdateProp(string trigger, bool isUpdateProp)
    {
        if (rolePropSetting is not { } prop) return;
        // For the invitation and the group action the prop is only hidden, not destroyed, so a
        // later prop clip can show the same instance again.
        if (trigger == HomePageController.InteractionAnimTriggerName || trigger == TriggerGroupAnim)
        {
            Transform.LocalRotation = Quaternion.Identity;
            prop.ShowPropGo(false);
            return;
        }
        if (AnimConfigData is { } row && row.IsPropAnimType())
        {
            // An existing prop is reused unless isUpdateProp asks for a new one. Pass true when
            // the row's propId has changed, or the old prop stays in hand.
            if (!prop.IsHasPropInstance || isUpdateProp) prop.CreatePropGo(AnimationPropConfig.GetAnimData(row.propId));
            else prop.ShowPropGo(true);
        }
        else if (prop.IsHasPropInstance)
        {
            prop.DestroyPropGo();
        }
        // Covers both a prop just destroyed and a creation that left no instance.
        if (!prop.IsHasPropInstance) return;
        if (trigger == AnimConfigData?.mainaction) prop.SetAnimation(string.Empty);
        else prop.SetInteractionAnim();
    }

    /// <summary>A reaction clip is playing: neither the standing action, nor the group action, nor the invitation.</summary>
    public bool IsPlayInteractionAnim =>
        currTriggerAnim != AnimConfigData?.mainaction && currTriggerAnim != TriggerGroupAnim &&
        currTriggerAnim != HomePageController.InteractionAnimTriggerName;

    /// <summary>
    /// The label's parent is switched on as well, since the label cannot appear under an inactive
    /// one. Only the own name is turned black; others keep the colour they have.
    /// </summary>
    public void SetName(string text, bool isSelf)
    {
        if (_nameText is not { } label) return;
        label.Transform.Parent?.GameObject.SetActive(true);
        label.Value = text;
        if (isSelf) label.Color = new Color(0, 0, 0, 1);
    }

    public void ShowInteractionTipsGo(bool show) => _clipTipsGo?.SetActive(show);

    protected override void Update() => rolePropSetting?.FollowUp(this);
}
