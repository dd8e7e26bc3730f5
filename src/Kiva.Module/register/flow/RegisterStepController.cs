using _Scripts.Logic;
using Infrastructure;
using Kiva.Engine;
using Logic.Applications;
using Logic.UI.Register.View;
using _Scripts.Logic.UI;

namespace Logic.UI.Register.Controller;

/// <summary>
/// What every step controller shares: a process-wide single instance that opens its view template through the
/// UI manager, binds its handlers only to a newly made view, initialises the view and sends the step's page
/// view; back and next count once per visit through the view's leaving flag.
/// </summary>
public abstract class RegisterStepController<TSelf, TView> : SingletonPersistent<TSelf>
    where TSelf : class, new()
    where TView : RegisterBaseView
{
    protected TView? view;

    /// <summary>The step's view while one is open in the running scene.</summary>
    public TView? View => view.Alive() ? view : null;

    protected abstract string PrefabPath { get; }

    protected abstract string PageId { get; }

    public RegisterBaseView? OpenView()
    {
        var manager = UIManager.Instance;
        if (!manager.Alive())
        {
            Log.Error("No UI manager: the registration step cannot open " + PrefabPath);
            return null;
        }
        BeforeOpen();
        var isNew = manager!.GetView<TView>(PrefabPath) is null;
        var opened = manager.OpenView<TView>(PrefabPath);
        if (opened is null) return null;
        if (isNew) Bind(opened);
        view = opened;
        Init(opened);
        CPManager.Instance.SendPvData(PageId, null);
        return opened;
    }

    public abstract void OnBackButtonHandler();

    public abstract void OnNextButtonHandler();

    /// <summary>Runs before the template is opened.</summary>
    protected virtual void BeforeOpen()
    {
    }

    /// <summary>Binds the controller's handlers to a newly made view.</summary>
    protected abstract void Bind(TView opened);

    /// <summary>Initialises the view for this visit.</summary>
    protected abstract void Init(TView opened);

    /// <summary>Marks the view as being left; false when there is none or it is being left already.</summary>
    protected bool BeginLeaving()
    {
        if (!view.Alive() || view!.IsLeavingPage) return false;
        view.IsLeavingPage = true;
        return true;
    }

    protected static void SwitchTo(ViewId target) => RegisterSubViewController.Instance.LoadSubView((int)target);

    protected static void SendClick(string elementId, string pageId) => CPManager.Instance.SendBIData(elementId, pageId, null);
}
