using KeshULib;
using _Scripts.Logic.UI;
using Common.Util;
using Kiva.Engine;
using Logic.Applications;
using Logic.UI.Register.View;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The nickname step: the text is trimmed and cut to a display length of 20 while typing, saved when editing
/// ends, and refused on Next when it is empty or holds white space, a double quote or a backslash.
/// </summary>
public sealed class RegisterSettingNicknameViewController : RegisterStepController<RegisterSettingNicknameViewController, RegisterSettingNicknameView>
{
    public const string PageIdNickname = "PageId-DAB4HCCD";
    public const string EndEditClick = "ElementId-C76G9H2F";
    public const string NextClick = "ElementId-6ED8GEGG";
    public const string EmptyToast = "请先输入昵称";
    public static readonly string RefusedToast = "昵称中不可包含空格或双引号" + "\"" + "或斜杠" + "\\";

    public string Nickname { get; private set; } = string.Empty;

    protected override string PrefabPath => RegisterSettingNicknameView.PREFAB_PATH;

    protected override string PageId => PageIdNickname;

    public bool LoadData()
    {
        Nickname = RegisterProfilesController.Instance.GetNickname();
        return IsComplete();
    }

    public bool IsComplete() => !string.IsNullOrEmpty(Nickname);

    protected override void Bind(RegisterSettingNicknameView opened)
    {
        opened.SetNicknameInputField(Nickname);
        opened.onVaueChangedHandler = OnVaueChangedHandler;
        opened.onEndEditHandler = OnEndEditHandler;
        opened.onClearInputHandler = OnClearInputHandler;
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onNextButtonHandler = OnNextButtonHandler;
    }

    protected override void Init(RegisterSettingNicknameView opened)
    {
        opened.InitView();
        if (string.IsNullOrEmpty(Nickname)) opened.TouchOpenNicknameKeyboard();
    }

    public void SaveData(string nickname)
    {
        if (nickname == Nickname) return;
        Nickname = nickname;
        RegisterProfilesController.Instance.SaveNickname(nickname);
        PlayerPrefsMgr.Instance.LogViewSwitch = nickname;
    }

    /// <summary>True when the nickname holds white space, a backslash or a double quote; then optionally says so.</summary>
    public bool CheckNickNameHasSpecialSymbol(bool showToast)
    {
        var refused = Nickname.Any(c => char.IsWhiteSpace(c) || c is '\\' or '"');
        if (refused && showToast) TopmostUIManager.Instance?.CreateToast(RefusedToast);
        return refused;
    }

    public void OnVaueChangedHandler(string text, int limit)
    {
        var (_, kept) = StringUtil.SubStringText(text, limit);
        View?.SetNicknameInputField(kept);
    }

    /// <summary>Saves the trimmed text (a refused one too: the refusal shows now and again on Next).</summary>
    public void OnEndEditHandler(string text)
    {
        var trimmed = text.Trim();
        // The text also goes to the log-view switch; its hidden word must not reach the log.
        Log.Info("nickname: " + PlayerPrefsMgr.MaskDebugWord(trimmed));
        SaveData(trimmed);
        CheckNickNameHasSpecialSymbol(true);
        SendClick(EndEditClick, PageIdNickname);
    }

    public void OnClearInputHandler()
    {
        View?.SetNicknameInputField(string.Empty);
        OnEndEditHandler(string.Empty);
    }

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterTags);
    }

    /// <summary>The leaving flag is only tested here: the switch sets it when it leaves the view.</summary>
    public override void OnNextButtonHandler()
    {
        if (!View.Alive() || view!.IsLeavingPage) return;
        if (string.IsNullOrEmpty(Nickname))
        {
            Log.Info("Not Complete");
            TopmostUIManager.Instance?.CreateToast(EmptyToast);
            view.TouchOpenNicknameKeyboard();
            return;
        }
        if (CheckNickNameHasSpecialSymbol(true)) return;
        OpenNextView();
        SendClick(NextClick, PageIdNickname);
    }

    public void OpenNextView() => SwitchTo(ViewId.RegisterEnd);
}
