/*
 * Fills a dialog and routes its buttons to the caller's actions. A caller uses ShowMiddle or
 * ShowLeftAndRight, which set the texts, store the actions and switch the matching buttons on. A
 * tap then runs the stored action, or closes the dialog when there is none.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts.UI;

/// <summary>A dialog with a title, a description and either one middle button or a left and a right one.</summary>
[TemplateComponent]
public sealed class CommonPopup : Behaviour
{
    // The dialog's callers know its action type by this name.
#pragma warning disable CS8981
    public delegate void callback();
#pragma warning restore CS8981

    public Button? leftBtn, middleBtn, rightBtn, bgBtn;
    public Text? labTitle, labDes;

    public callback? leftCallback, middleCallback, rightCallback;

    /// <summary>
    /// Listeners are attached here once; they read the callback fields at the tap, so showing the
    /// dialog again just swaps the actions.
    /// </summary>
    protected override void Start()
    {
        leftBtn?.OnClick.AddListener(OnClickLeft);
        middleBtn?.OnClick.AddListener(OnClickMiddle);
        rightBtn?.OnClick.AddListener(OnClickRight);
        bgBtn?.OnClick.AddListener(OnClickBg);
    }

    public void ShowMiddle(string description, callback? action) => ShowMiddle(string.Empty, description, action);

    public void ShowMiddle(string title, string description) => ShowMiddle(title, description, null);

    public void ShowMiddle(string title, string description, callback? action)
    {
        SetTexts(title, description);
        // The side buttons' actions are kept, but their buttons are hidden.
        middleCallback = action;
        leftBtn?.GameObject.SetActive(false);
        rightBtn?.GameObject.SetActive(false);
        middleBtn?.GameObject.SetActive(true);
    }

    public void ShowLeftAndRight(string title, string description, string leftText, string rightText, callback? leftAction, callback? rightAction)
    {
        SetTexts(title, description);
        Label(leftBtn, leftText);
        Label(rightBtn, rightText);
        leftCallback = leftAction;
        rightCallback = rightAction;
        leftBtn?.GameObject.SetActive(true);
        rightBtn?.GameObject.SetActive(true);
        middleBtn?.GameObject.SetActive(false);
    }

    public void OnClickLeft() => RunOrClose(leftCallback);

    public void OnClickMiddle() => RunOrClose(middleCallback);

    public void OnClickRight() => RunOrClose(rightCallback);

    /// <summary>
    /// Closes without running any of the callbacks.
    /// </summary>
    public void OnClickBg() => UIPopupManager.Instance.CloseUI();

    /// <summary>
    /// A given action replaces the closing, so it has to close the dialog itself if that is wanted.
    /// </summary>
    private static void RunOrClose(callback? action)
    {
        if (action is not null) action();
        else UIPopupManager.Instance.CloseUI();
    }

    private void SetTexts(string title, string description)
    {
        if (labTitle is not null) labTitle.Value = title;
        if (labDes is not null) labDes.Value = description;
    }

    private static void Label(Button? button, string text)
    {
        // A missing button or one without a text child is skipped.
        if (button?.GetComponentInChildren<Text>() is { } label) label.Value = text;
    }
}
