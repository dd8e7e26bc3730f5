using Infrastructure;

namespace Logic.UI.Register.Controller;

/// <summary>The entry of the "Register" scene: the view switch tells it which registration step to open.</summary>
public sealed class RegisterSceneViewController : SingletonPersistent<RegisterSceneViewController>
{
    /// <summary>-1: resume at the saved step; 0 to 5: open that step. The step navigator reads it when the
    /// scene starts and sets it back to -1.</summary>
    public int StartViewId { get; set; } = -1;

    public void InitStartView(int viewId) => StartViewId = viewId;
}
