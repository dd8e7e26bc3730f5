using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.UI.Register.Controller;

namespace Logic.UI.Register.View;

/// <summary>
/// The base of the six step views: the leaving flag that makes every back and next input count once, the
/// view's core and effect objects, the back button (the template's own, or a copy of the scene's), the fade-in
/// and the step number saved in the answers whenever the view is initialised.
/// </summary>
public class RegisterBaseView : BaseView
{
    public enum ButtonType
    {
        White = 0,
        Black = 1,
    }

    public const float FadeInSeconds = 0.2f;

    public bool IsLeavingPage;
    public Transform? coreTransform;
    public GameObject[] effectObjects = [];
    public Button? backButton;
    public int Step;

    public Action? onNextButtonHandler;
    public Action? onBackButtonHandler;
    public Action? onLeaveViewHandler;
    public Action? onClearInputHandler;

    private CanvasGroup? canvasGroup;

    protected override void Start()
    {
        base.Start();
        coreTransform ??= Transform.Find("core");
        if (backButton.Alive()) return;
        var template = RegisterSceneViewController.Instance.backButtonGameObject;
        if (!template.Alive()) return;
        var copy = Instantiate(template!, Transform);
        copy.SetActive(true);
        backButton = copy.GetComponent<Button>();
        SetButtonType(ButtonType.White);
        backButton?.OnClick.AddListener(OnBackButtonClicked);
    }

    public virtual void InitView(int step)
    {
        Step = step;
        IsLeavingPage = false;
        Log.Info("InitView");
        canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        HideEffectObjects();
        if (backButton.Alive()) backButton!.Interactable = true;
        FadeCanvasGroup(canvasGroup, 1, FadeInSeconds, 0);
        RegisterProfilesController.Instance.SaveStep(step);
    }

    public virtual void LeaveView()
    {
        IsLeavingPage = true;
        Log.Info("LeaveView");
        StopAllRoutines();
        HideEffectObjects();
        onLeaveViewHandler?.Invoke();
    }

    public virtual void OpenView()
    {
    }

    public void SetButtonType(ButtonType type)
    {
        if (!backButton.Alive()) return;
        if (type is not (ButtonType.White or ButtonType.Black))
        {
            Log.Warning("Unknown buttonType: " + type);
            type = ButtonType.White;
        }
        backButton!.Transform.Find("white")?.GameObject.SetActive(type == ButtonType.White);
        backButton.Transform.Find("black")?.GameObject.SetActive(type == ButtonType.Black);
    }

    /// <summary>Stops the group's fades, then after <paramref name="delay"/> fades it to <paramref name="endValue"/> (in-quad).</summary>
    public void FadeCanvasGroup(CanvasGroup? group, float endValue, float duration, float delay)
    {
        if (!group.Alive()) return;
        Tween.KillAll(group!);
        if (duration <= 0 && delay <= 0)
        {
            group!.Alpha = endValue;
            return;
        }
        group!.TweenFade(endValue, duration).SetDelay(delay).SetEase(Ease.InQuad);
    }

    public void SetInitOpactity() => FadeCanvasGroup(canvasGroup ?? GetComponent<CanvasGroup>(), 1, 0, 0);

    public void HideBackButton()
    {
        if (backButton.Alive()) backButton!.GameObject.SetActive(false);
    }

    /// <summary>Next of a step's page: logs the click and calls <see cref="onNextButtonHandler"/>.</summary>
    protected void BindNextButton(Button? button) => button?.OnClick.AddListener(() =>
    {
        Log.Info("OnNextButtonClickHandler");
        onNextButtonHandler?.Invoke();
    });

    /// <summary>Forgets the view's template in the path cache when the view goes; nothing is made for it during a teardown.</summary>
    protected static void ReleaseTemplatePath(string path)
    {
        if (Resource.ResMgr.Exists) Resource.ResMgr.Instance.RemoveViewRes(path);
    }

    private void OnBackButtonClicked()
    {
        if (backButton.Alive()) backButton!.Interactable = false;
        onBackButtonHandler?.Invoke();
    }

    private void HideEffectObjects()
    {
        foreach (var effect in effectObjects)
            if (effect.Alive()) effect.SetActive(false);
    }
}
