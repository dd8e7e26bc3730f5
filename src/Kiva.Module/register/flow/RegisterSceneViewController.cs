using Infrastructure;
using Kiva.Engine;
using Logic.UI.Register.View;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The entry of the "Register" scene: the view switch tells it which step to open, and the scene view hands it
/// the back-button template and its input, which it passes to the step navigator's current step.
/// </summary>
public sealed class RegisterSceneViewController : SingletonPersistent<RegisterSceneViewController>
{
    public GameObject? backButtonGameObject;

    /// <summary>-1: resume at the saved step; 0 to 5: open that step. Read and reset when the scene starts.</summary>
    public void InitStartView(int viewId) => RegisterSubViewController.Instance.StartViewId = viewId;

    public void Init(RegisterSceneView view)
    {
        backButtonGameObject = view.blackBackButtonGameObject;
        view.onBackButtonHandler = OnBackButtonHandler;
        view.onNextButtonHandler = OnNextButtonHandler;
        view.onSwipeBackHandler = OnSwipeBackHandler;
        view.onSwipeNextHandler = OnSwipeNextHandler;
        RegisterSubViewController.Instance.InitView(view);
    }

    public void LoadSubView(int viewId) => RegisterSubViewController.Instance.LoadSubView(viewId);

    public RegisterSubViewController GetSubViewController() => RegisterSubViewController.Instance;

    public bool ShouldUsingNewRegister() => false;

    public void OnBackButtonHandler() => RegisterSubViewController.Instance.OnBackButtonHandler();

    public void OnNextButtonHandler() => RegisterSubViewController.Instance.OnNextButtonHandler();

    public void OnSwipeBackHandler() => RegisterSubViewController.Instance.OnSwipeBackHandler();

    public void OnSwipeNextHandler() => RegisterSubViewController.Instance.OnSwipeNextHandler();
}
