using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts.UI;

/// <summary>
/// The action sheet "PopupPush": one button per action and a grey "取消" last, on a panel that slides up from
/// below the screen. The caller opens it, sets <see cref="callback"/>, adds its buttons and shows it.
/// </summary>
[TemplateComponent]
public sealed class CommonPushPopup : Behaviour, IControl
{
    public const string TemplateName = "PopupPush";
    public const string CancelText = "取消";
    public const float CellHeight = 112f;
    public const float PanelPadding = 74f;
    public const float SlideSeconds = 0.2f;

    public GameObject? buttonCell;
    public Transform? content;
    public RectTransform? contentBg;
    public Button? bgBtn;

    public Action? callback;
    public int cellCount;

    // The panel's resting place and its place during the slide, as anchored positions: they stay true whatever
    // size the canvas the sheet opens under has.
    public Vector3 initV3;
    public Vector3 movingValue;

    private Tween? slide;

    protected override void Awake()
    {
        if (contentBg is not null) initV3 = new Vector3(contentBg.AnchoredPosition, 0);
        movingValue = initV3;
        buttonCell?.SetActive(false);
    }

    protected override void Update()
    {
        if (contentBg is not null) contentBg.AnchoredPosition = new Vector2(movingValue.X, movingValue.Y);
    }

    public void AddBtn(string label, Action action)
    {
        if (NewCell(label, gray: false) is { } button) button.OnClick.AddListener(action);
    }

    /// <summary>The close action, run by "取消" before the sheet closes.</summary>
    public void OnCloseCallback(Action action) => callback = action;

    public void Show()
    {
        if (NewCell(CancelText, gray: true) is { } cancel)
            cancel.OnClick.AddListener(() =>
            {
                callback?.Invoke();
                UIPopupManager.Instance.CloseUI();
            });
        if (contentBg is not null) contentBg.SizeDelta = new Vector2(contentBg.SizeDelta.X, CellHeight * cellCount + PanelPadding);
        slide?.Kill();
        movingValue = initV3 - new Vector3(0, CellHeight * cellCount, 0);
        Update();
        slide = Tween.To(() => movingValue, v => movingValue = v, initV3, SlideSeconds).SetTarget(this);
        GameObject.SetActive(true);
    }

    /// <summary>A tap on the dimmed background closes the sheet without its close action.</summary>
    public void OnClickBg() => UIPopupManager.Instance.CloseUI();

    public void Close()
    {
        callback = null;
        cellCount = 0;
        if (content is null) return;
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).GameObject;
            if (child == buttonCell) continue;
            // Out of sight at once: a sheet opened again in the same frame starts empty.
            child.SetActive(false);
            Destroy(child);
        }
    }

    public void Spawn()
    {
    }

    public void UnSpawn() => Close();

    private Button? NewCell(string label, bool gray)
    {
        if (buttonCell is null || content is null) return null;
        var cell = Instantiate(buttonCell, content);
        cell.Name = label;
        cell.SetActive(true);
        var look = cell.GetComponent<ButtonCell>();
        look?.setGrayBg(gray);
        if (look?.text is { } text) text.Value = label;
        cellCount++;
        return cell.GetComponent<Button>();
    }
}
