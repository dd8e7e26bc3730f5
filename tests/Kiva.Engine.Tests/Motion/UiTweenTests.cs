/*
 * Checks the tween shortcuts of UI components: fading, colouring, typing text and sliding a panel.
 * Each test first makes a test engine, then a canvas with elements below it, and steps at 1/30 s
 * up to the moment it examines. The end values are mostly compared without tolerance, since a
 * panel left slightly visible or off its place would count as a failure.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Motion;

public class UiTweenTests
{
    /// <summary>
    /// Makes a root element for the others to hang below. A test engine must be alive before this
    /// is called.
    /// </summary>
    private static RectTransform Canvas()
    {
        var canvas = UiElement.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        return canvas;
    }

    [Fact]
    public void ACanvasGroupFadesOutOverHalfASecondToExactlyZero()
    {
        using var t = new TestEngine();
        var panel = UiElement.Create("panel", Canvas(), Vector2.Zero, new Vector2(200, 100));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var completions = 0;
        group.TweenFade(0f, 0.5f).SetEase(Ease.InQuad).OnComplete(() => completions++);
        t.Step(14);
        // One step short of the 15 that make up half a second, the group must still be visible.
        Assert.True(group.Alpha > 0f);
        t.Step();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ImagesAndTextsFadeAndChangeColourAndStopQuietlyWhenDestroyed()
    {
        using var t = new TestEngine();
        var canvas = Canvas();
        var image = UiElement.Create("image", canvas, Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<Image>();
        var text = UiElement.Create("text", canvas, Vector2.Zero, new Vector2(300, 50)).GameObject.AddComponent<Kiva.Engine.UI.Text>();
        image.TweenFade(0.25f, 0.5f);
        text.TweenColor(new Color(1, 0, 0), 1f).SetEase(Ease.Linear);
        t.Step(15);
        Assert.Equal(0.25f, image.Color.A, 3);
        // The text's red starts at 0.196 and runs linearly to 1, so halfway it is the mean of the
        // two.
        Assert.Equal(0.5f * (1f + 0.196f), text.Color.R, 2);

        var completed = false;
        image.TweenColor(Color.Black, 1f).OnComplete(() => completed = true);
        t.Step(5);
        // Destroyed 5 steps into a 30-step tween: its callback must never run, while the text's
        // tween on the same canvas goes on to its end.
        EngineObject.Destroy(image.GameObject);
        t.Step(60);
        Assert.False(completed);
        Assert.Equal(new Color(1, 0, 0), text.Color);
    }

    [Fact]
    public void TextIsTypedInCharacterByCharacter()
    {
        using var t = new TestEngine();
        var text = UiElement.Create("text", Canvas(), Vector2.Zero, new Vector2(300, 50)).GameObject.AddComponent<Kiva.Engine.UI.Text>();
        text.TweenText("发布完成等待审核通过", 1f);
        t.Step(3);
        // Ten characters in 30 steps make one character every 3 steps.
        Assert.Equal("发", text.Value);
        t.Step(27);
        Assert.Equal("发布完成等待审核通过", text.Value);
    }

    [Fact]
    public void APanelSlidesUpByItsAnchoredPosition()
    {
        using var t = new TestEngine();
        var sheet = UiElement.Create("sheet", Canvas(), new Vector2(0, -336), new Vector2(750, 410));
        sheet.TweenAnchoredPosition(Vector2.Zero, 0.2f);
        // 0.2 s is six steps, so the sheet must be in place after the last of them.
        t.Step(6);
        Assert.Equal(Vector2.Zero, sheet.AnchoredPosition);
    }
}
