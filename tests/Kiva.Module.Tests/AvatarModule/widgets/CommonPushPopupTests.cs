/*
 * Drives the action sheet and the dialog through the shared UIPopupManager, opening each from its
 * template and invoking button handlers directly instead of simulating pointer input. Each test
 * starts from a constructor that empties the pool and the popup stack and builds a bare canvas to
 * open popups under. The Open helper makes its callbacks append to Pressed, so a test can read
 * which ones ran and in what order. The popup stack lives in a singleton, so Dispose empties it
 * too.
 */
using System.Numerics;
using _Scripts.Logic.UI;
using AvatarModule.Scripts;
using AvatarModule.Scripts.UI;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.AvatarModule.widgets;

/// <summary>The action sheet from its template, and the popup stack.</summary>
public sealed class CommonPushPopupTests : IDisposable
{
    private readonly ModuleTestEngine t = new(resourcesDir: HostedModule.ModuleResources);
    private readonly Transform canvas;

    public CommonPushPopupTests()
    {
        ModuleTemplateTypes.Register();
        // Closed sheets are kept and handed out again, so one pooled by an earlier test could
        // otherwise turn up here.
        PoolManager.Instance.ClearPool();
        UIPopupManager.Instance.stackUI.Clear();
        Transform? made = null;
        t.LoadScene("Sheet", _ =>
        {
            var root = UiElement.Create("Canvas");
            root.GameObject.AddComponent<Canvas>();
            root.GameObject.AddComponent<CanvasScaler>();
            made = root;
        });
        // LoadScene steps the frame that runs the build callback, so made is set by now.
        canvas = made!;
    }

    public void Dispose()
    {
        UIPopupManager.Instance.stackUI.Clear();
        t.Dispose();
    }

    /// <summary>
    /// The sheet adds its own cancel button after the given ones, so n actions give n + 1 buttons.
    /// Cancel runs the close callback, seen as "closed" in Pressed.
    /// </summary>
    private CommonPushPopup Open(params string[] actions)
    {
        var sheet = UIPopupManager.Instance.OpenUI(canvas, CommonPushPopup.TemplateName)!.GetComponent<CommonPushPopup>()!;
        foreach (var a in actions) sheet.AddBtn(a, () => Pressed.Add(a));
        sheet.OnCloseCallback(() => Pressed.Add("closed"));
        sheet.Show();
        return sheet;
    }

    private List<string> Pressed { get; } = [];

    /// <summary>
    /// Active children only, in child order, which puts cancel last.
    /// </summary>
    private static GameObject[] Buttons(CommonPushPopup sheet) =>
        Enumerable.Range(0, sheet.content!.ChildCount).Select(i => sheet.content.GetChild(i).GameObject).Where(g => g.ActiveSelf).ToArray();

    [Fact]
    public void ASheetOfTwoActionsHasThreeButtonsAndSlidesUpFromBelowIn02Seconds()
    {
        var sheet = Open("恢复到上一次", "清除物品");
        Assert.Equal(3, sheet.cellCount);
        Assert.Equal(["恢复到上一次", "清除物品", "取消"], Buttons(sheet).Select(b => b.Name));
        Assert.Equal(410, sheet.contentBg!.SizeDelta.Y);
        Assert.Equal(sheet.initV3.Y - 336, sheet.contentBg.AnchoredPosition.Y);
        var cancel = Buttons(sheet)[2].GetComponent<ButtonCell>()!;
        Assert.True(cancel.grayBg!.GameObject.ActiveSelf);
        Assert.Equal(ButtonCell.GrayText, cancel.text!.Color);
        Assert.Equal(ButtonCell.NormalText, Buttons(sheet)[0].GetComponent<ButtonCell>()!.text!.Color);
        // Three frames of 1/30 s are 0.1 s, so the sheet is still on its way; five more make 0.27
        // s, past the 0.2 s slide.
        t.Step(3);
        Assert.InRange(sheet.contentBg.AnchoredPosition.Y, sheet.initV3.Y - 336, sheet.initV3.Y - 1);
        t.Step(5);
        Assert.Equal(sheet.initV3.Y, sheet.contentBg.AnchoredPosition.Y, 0.01);
    }

    [Fact]
    public void CancelRunsTheCloseActionAndTheDimmedBackgroundDoesNot()
    {
        var sheet = Open("保存并返回");
        Buttons(sheet)[1].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["closed"], Pressed);
        Assert.Empty(UIPopupManager.Instance.stackUI);
        Assert.False(sheet.GameObject.ActiveSelf);

        // Pressed keeps the "closed" from the first half, so a single entry after the background
        // tap shows that it added none.
        sheet = Open("保存并返回");
        Assert.Equal(2, sheet.cellCount);
        sheet.bgBtn!.OnClick.Invoke();
        Assert.Equal(["closed"], Pressed);
        Assert.Empty(UIPopupManager.Instance.stackUI);
    }

    [Fact]
    public void ASheetOpenedAgainStartsEmptyAndAnActionClosesNothingByItself()
    {
        var first = Open("A", "B");
        Buttons(first)[0].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["A"], Pressed);
        Assert.Single(UIPopupManager.Instance.stackUI);
        // The action left the sheet on the stack, so it has to be closed here before Open can get
        // the same instance back.
        UIPopupManager.Instance.CloseUI();
        var again = Open("C");
        Assert.Same(first, again);
        Assert.Equal(["C", "取消"], Buttons(again).Select(b => b.Name));
    }

    [Fact]
    public void CloseAllEmptiesTheStackNewestFirstAndCloseOnAnEmptyStackDoesNothing()
    {
        UIPopupManager.Instance.CloseUI();
        var older = Open("A");
        var newer = Open("B");
        UIPopupManager.Instance.CloseUI();
        Assert.False(newer.GameObject.ActiveSelf);
        Assert.True(older.GameObject.ActiveSelf);
        // Leaves two sheets open, so CloseAll has to go beyond the top one.
        Open("C");
        UIPopupManager.Instance.CloseAll();
        Assert.Empty(UIPopupManager.Instance.stackUI);
        Assert.False(older.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDialogShowsOneButtonOrTwoAndAButtonWithoutAnActionCloses()
    {
        var dialog = UIPopupManager.Instance.OpenUI(canvas, "CommonPopup")!.GetComponent<CommonPopup>()!;
        t.Step();
        var calls = new List<string>();
        // Left has an action and leaves the dialog open when pressed; right gets null, so pressing
        // it only closes.
        dialog.ShowLeftAndRight("标题", "说明", "取消", "确定", () => calls.Add("left"), null);
        Assert.True(dialog.leftBtn!.GameObject.ActiveSelf);
        Assert.False(dialog.middleBtn!.GameObject.ActiveSelf);
        Assert.Equal("确定", dialog.rightBtn!.GetComponentInChildren<Text>()!.Value);
        dialog.leftBtn.OnClick.Invoke();
        Assert.Equal(["left"], calls);
        Assert.Single(UIPopupManager.Instance.stackUI);
        dialog.rightBtn.OnClick.Invoke();
        Assert.Empty(UIPopupManager.Instance.stackUI);

        dialog = UIPopupManager.Instance.OpenUI(canvas, "CommonPopup")!.GetComponent<CommonPopup>()!;
        dialog.ShowMiddle("只有说明", () => calls.Add("middle"));
        Assert.Equal(string.Empty, dialog.labTitle!.Value);
        Assert.False(dialog.leftBtn!.GameObject.ActiveSelf);
        dialog.OnClickMiddle();
        Assert.Equal(["left", "middle"], calls);
    }
}
