/*
 * Passes the typed nickname to the controller and shows the text the controller sends back. An
 * input event goes through OnInputChanged, which either calls OnValueChanged at once or leaves the
 * frame number for Update to pick up. The change handler may answer with SetNicknameInputField,
 * which writes without notifying, so the exchange does not loop.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>
/// The nickname step's page: the text input with its clear button. A change made while an input method is
/// still composing is handled one frame later, once the composed text has landed.
/// </summary>
[TemplateComponent]
public sealed class RegisterSettingNicknameView : RegisterBaseView
{
    public new const int Step = 5;
    public const string PREFAB_PATH = "Prefabs/Register/register_setting_nickname_view";
    public const string RestState = "Base Layer.chushi_name";

    public Animator? anim;
    public InputField? nicknameInputField;
    public Button? nextButton;
    public Button? clearButton;
    public int textLimit = 20;

    public Action<string, int>? onVaueChangedHandler;
    public Action<string>? onEndEditHandler;

    private string compositionString = string.Empty;
    /// <summary>
    /// The frame of the latest change made while composing, or -1 when none is waiting.
    /// </summary>
    private int pendingChangeFrame = -1;

    protected override void Start()
    {
        base.Start();
        if (nicknameInputField is { } input)
        {
            // The field's own limit is set to 0 because the cut is left to the change handler,
            // which gets textLimit and measures display length.
            input.CharacterLimit = 0;
            input.OnValueChanged.AddListener(_ => OnInputChanged());
            input.OnEndEdit.AddListener(_ => onEndEditHandler?.Invoke(input.Text));
        }
        clearButton?.OnClick.AddListener(() => onClearInputHandler?.Invoke());
        BindNextButton(nextButton);
    }

    protected override void Update()
    {
        base.Update();
        compositionString = GetCompositionString();
        // A change in frame 100 is held while the count is still 100 and handled by the first
        // Update that sees 101 or more.
        if (pendingChangeFrame >= 0 && Time.FrameCount > pendingChangeFrame)
        {
            pendingChangeFrame = -1;
            OnValueChanged(nicknameInputField);
        }
    }

    protected override void OnDestroy()
    {
        onNextButtonHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }

    public void InitView() => base.InitView(Step);

    public override void LeaveView()
    {
        base.LeaveView();
        anim?.Play(RestState, 0, 0);
    }

    public void OnValueChanged(InputField? input)
    {
        if (input is null) return;
        var trimmed = input.Text.Trim();
        // Refreshed before the handler runs, since the handler may replace the text and refresh
        // the button again.
        ShowOrHideClearButton();
        onVaueChangedHandler?.Invoke(trimmed, textLimit);
    }

    public void SetNicknameInputField(string text)
    {
        nicknameInputField?.SetTextWithoutNotify(text);
        ShowOrHideClearButton();
    }

    public void ShowOrHideClearButton()
    {
        if (clearButton.Alive()) clearButton!.GameObject.SetActive(!string.IsNullOrEmpty(nicknameInputField?.Text));
    }

    public void TouchOpenNicknameKeyboard()
    {
        Log.Info("TouchOpenNicknameKeyboard");
        nicknameInputField?.ActivateInputField();
    }

    public string GetCompositionString() => Input.CompositionString;

    private void OnInputChanged()
    {
        // This tests the composition text as read by the last Update, not its state at this
        // moment.
        if (string.IsNullOrEmpty(compositionString))
        {
            // This call handles the field's current text, so an older waiting change would only
            // repeat it.
            pendingChangeFrame = -1;
            OnValueChanged(nicknameInputField);
            return;
        }
        pendingChangeFrame = Time.FrameCount;
    }
}
