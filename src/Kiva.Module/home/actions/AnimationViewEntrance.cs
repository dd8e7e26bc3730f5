/*
 * Wires an AnimationView's button events to the shared AnimationViewController in Awake, hands the
 * view over with Init, and has Start show the items. Update sends the Escape key down the same
 * path as the on-screen back button.
 */
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage.Actions;

/// <summary>Binds the picker's view to its controller; the back key leaves the picker.</summary>
[TemplateComponent]
public sealed class AnimationViewEntrance : Behaviour
{
    protected override void Awake()
    {
        // Without an AnimationView on the same object nothing is wired and Init is not called.
        if (GetComponent<AnimationView>() is not { } view) return;
        var c = AnimationViewController.Instance;
        view.OnBackClickHandler += c.OnBackBtnHandler;
        view.OnSaveClickHandler += c.OnSaveBtnHandler;
        view.OnTabBtnHandler += c.OnTabBtnHandler;
        view.OnPopSaveClickHandler += c.OnPopSaveClickHandler;
        view.OnPopNotSaveClickHandler += c.OnPopNotSaveClickHandler;
        view.OnPopCancelClickHandler += c.OnPopCancelClickHandler;
        view.OnRandomAnimClickHandler += c.OnRandomAnimClickHandler;
        c.Init(view);
    }

    protected override void Start() => AnimationViewController.Instance.ShowUiItem();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) AnimationViewController.Instance.OnBackBtnHandler();
    }
}
