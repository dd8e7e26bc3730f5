/*
 * Drives the widgets of UiGalleryScene with simulated mouse and keyboard input and checks their
 * state and the overlay commands they produce. xUnit creates the class anew for each test, so the
 * constructor gives every test a freshly loaded scene that has run three frames. Tests change the
 * input, step the engine so that it is noticed, and then assert. Warnings and errors gather in a
 * shared list that must stay empty.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Galleries;

namespace Kiva.Galleries.Tests;

public class UiGallerySceneTests : IDisposable
{
    private readonly HeadlessBackend backend = new();
    private readonly GameEngine engine;
    private readonly List<string> problems = new();

    public UiGallerySceneTests()
    {
        // Comes before the engine is built, so problems during start-up and scene loading are
        // recorded too.
        Log.MessageReceived += Capture;
        engine = new GameEngine(new EngineOptions
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("kiva-ui-gallery-").FullName,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"),
        }, backend);
        GalleryScenes.RegisterAll(engine);
        engine.Scenes.Load(UiGalleryScene.SceneName);
        engine.StepFrames(3);
    }

    private SimulatedInput Input => backend.SimulatedInput;

    private void Capture(LogEntry e)
    {
        if (e.Level >= LogLevel.Warning) problems.Add(e.Message);
    }

    /// <summary>
    /// Finds by object name, so names must match the scene's. A missing object fails the test with
    /// a null reference.
    /// </summary>
    private static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Press and release each get a step of their own, so the engine sees both states. The release
    /// has been processed on return, and callers can assert at once.
    /// </summary>
    private void Click(Component target)
    {
        Input.MousePosition = RectTransformUtility.ScreenRect((RectTransform)target.Transform).Center;
        Input.SetButton(0, true);
        engine.Step();
        Input.SetButton(0, false);
        engine.Step();
    }

    [Fact]
    public void ClickingTheButtonCountsAndTheToggleGroupKeepsOneOn()
    {
        Click(Find<Button>("ConfirmButton"));
        Click(Find<Button>("ConfirmButton"));
        // A click on the disabled button must add nothing, so the count stays at 2.
        Click(Find<Button>("DisabledButton"));
        Assert.Equal("点击次数：2", Find<Text>("ClickCount").Value);

        Assert.True(Find<Toggle>("Toggle女生").IsOn);
        // Turning one toggle on has to turn off 女生, which starts on.
        Click(Find<Toggle>("Toggle保密"));
        Assert.True(Find<Toggle>("Toggle保密").IsOn);
        Assert.False(Find<Toggle>("Toggle女生").IsOn);
        Assert.False(Find<Toggle>("Toggle男生").IsOn);
        Click(Find<Toggle>("RememberToggle"));
        Assert.False(Find<Toggle>("RememberToggle").IsOn);
        Assert.Empty(problems);
    }

    [Fact]
    public void TypingIntoTheInputFieldEchoesAndEnterSubmits()
    {
        var field = Find<InputField>("NicknameInput");
        Click(field);
        Assert.True(field.IsFocused);
        Input.Type("小明😀");
        engine.Step();
        Assert.Equal("小明😀", field.Text);
        Assert.Equal("昵称：小明😀", Find<EmojiText>("NicknameEcho").Value);
        // Enter is held for one step. It submits the text, takes the focus away and changes the
        // echo from the nickname to the submitted form.
        Input.SetKey(KeyCode.Return, true);
        engine.Step();
        Input.SetKey(KeyCode.Return, false);
        engine.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("已提交：小明😀", Find<EmojiText>("NicknameEcho").Value);
        Assert.Empty(problems);
    }

    [Fact]
    public void EveryWidgetDrawsChineseTextAndEmojiIncluded()
    {
        engine.StepFrames(2);
        // The null entry stands for the overlay drawn without a camera. Cameras that render into a
        // texture are left out, as they do not draw to the screen.
        var cameras = engine.Rendering.OrderedCameras().Where(c => c.TargetTexture is null).Prepend(null);
        var commands = cameras.SelectMany(c => engine.Rendering.BuildOverlay(c).Commands).ToList();
        var texts = commands.OfType<OverlayText>().Select(t => t.Text).ToList();
        Assert.Contains(texts, t => t.Contains("界面组件一览"));
        Assert.Contains(texts, t => t.Contains("2004年"));
        Assert.Contains(texts, t => t.Contains("小明"));
        Assert.Contains(commands, c => c is OverlayImage i && i.Texture == EmojiSprites.Get("joy")!.Texture);
        Assert.Contains(commands, c => c is OverlayImage i && i.Texture is RenderTexture);
        Assert.Contains(commands, c => c is OverlayTriangles);
        Assert.Contains(commands, c => c is OverlayClipPush);
        Assert.Empty(problems);
    }

    public void Dispose()
    {
        // Log.MessageReceived is static and would otherwise keep this instance alive and listening
        // during later tests.
        Log.MessageReceived -= Capture;
        engine.Dispose();
    }
}
