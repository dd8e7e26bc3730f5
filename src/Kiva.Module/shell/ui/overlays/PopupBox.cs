using ExtensionMethods;
using Kiva.Engine;
using Kiva.Engine.UI;
using Text = Kiva.Engine.UI.Text;
using Kiva.Engine.UI.Templates;

namespace KeshULib;

/// <summary>
/// A message box with one or two buttons and a close button. Every button first closes the box, then runs
/// its action.
/// </summary>
[TemplateComponent]
public sealed class PopupBox : Behaviour
{
    public enum BtnCount
    {
        One = 0,
        Two = 1,
    }

    /// <summary>A button's caption and what it does.</summary>
    public sealed class PopupBoxBtnData
    {
        public PopupBoxBtnData()
        {
        }

        public PopupBoxBtnData(string btnText, Action? clickCb)
        {
            BtnText = btnText;
            ClickCb = clickCb;
        }

        public string BtnText { get; set; } = string.Empty;

        public Action? ClickCb { get; set; }
    }

    public Action? firstAct;
    public Action? secAct;
    public Action? closeAct;

    /// <summary>Writes the text and captions and binds the buttons; the second button shows only with two buttons and its data.</summary>
    public void Fill(BtnCount btnCount, string text, PopupBoxBtnData firsBtnData, PopupBoxBtnData? secBtnData, Action? closeBtnCb)
    {
        SetText("Desc", text);
        if (Find("FirstBtn")?.GetComponent<Button>() is { } first)
        {
            first.OnClick.AddListener(OnFirstBtnClick);
            SetText("FirstText", firsBtnData.BtnText);
        }
        firstAct = firsBtnData.ClickCb;
        var sec = Find("SecBtn");
        if (secBtnData is not null)
        {
            sec?.GetComponent<Button>()?.OnClick.AddListener(OnSecBtnClick);
            SetText("SecText", secBtnData.BtnText);
            secAct = secBtnData.ClickCb;
        }
        closeAct = closeBtnCb;
        sec?.GameObject.SetActive(secBtnData is not null && btnCount != BtnCount.One);
    }

    public void OnFirstBtnClick() => CloseThen(firstAct);

    public void OnSecBtnClick() => CloseThen(secAct);

    public void OnCloseBtnClick() => CloseThen(closeAct);

    private void CloseThen(Action? act)
    {
        Destroy(GameObject);
        act?.Invoke();
    }

    private Transform? Find(string name) => Transform.FindDeep(name);

    private void SetText(string name, string value)
    {
        if (Find(name)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
