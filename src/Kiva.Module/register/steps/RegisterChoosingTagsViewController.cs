using _Scripts.Logic.UI;
using Logic.UI.Register.View;

namespace Logic.UI.Register.Controller;

/// <summary>The tags step: the ten choice slots from the answers; its page names the step for now.</summary>
public sealed class RegisterChoosingTagsViewController : RegisterStepController<RegisterChoosingTagsViewController, RegisterChoosingTagsView>
{
    public const string PageIdTags = "PageId-HAGDF4BH";
    public const int MinSelectTagsCount = 3;

    private string[] slots = RegisterData.EmptySlots();

    protected override string PrefabPath => RegisterChoosingTagsView.PREFAB_PATH;

    protected override string PageId => PageIdTags;

    public bool LoadData()
    {
        var saved = RegisterProfilesController.Instance.GetTags();
        slots = RegisterData.EmptySlots();
        for (var i = 0; i < Math.Min(saved.Length, slots.Length); i++) slots[i] = saved[i] ?? string.Empty;
        return IsComplete();
    }

    public bool IsComplete() => GetTagsCount() >= MinSelectTagsCount;

    public int GetTagsCount() => slots.Count(s => !string.IsNullOrEmpty(s));

    protected override void Bind(RegisterChoosingTagsView opened)
    {
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onNextButtonHandler = OnNextButtonHandler;
    }

    protected override void Init(RegisterChoosingTagsView opened) => opened.InitView(RegisterChoosingTagsView.Step);

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterBirthday);
    }

    public override void OnNextButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterNickname);
    }
}
