/*
 * Checks that JSON templates load as prefab objects, and that faults in them are reported without
 * stopping the rest. A test registers CellView, writes the Cell text or an altered copy of it into
 * the resources directory, and loads it by path. The loader builds the objects, resolves component
 * names through TemplateTypes, sets members from the keys and links "@" references. Instantiate
 * then makes copies whose references and button bindings must lead to their own objects.
 * LogCapture is opened before the load so that its errors can be counted.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Kiva.Engine.Tests.UI.Templates;

public class TemplateLoaderTests
{
    /// <summary>A view component of the kind the module registers: fields pointing at children, a method buttons bind to.</summary>
    public sealed class CellView : UIBehaviour
    {
        public Image? Icon;
        public List<Kiva.Engine.UI.Text> Labels = new();
        public int Clicks;
        public ItemData Data { get; set; }

        public void OnClicked() => Clicks++;
    }

    /// <summary>
    /// Value equality of the record struct lets a test compare the whole of Data at once.
    /// </summary>
    public record struct ItemData(int Num, string Unit);

    private const string Cell = """
        {
          // A hand-written cell: comments and trailing commas are fine.
          "name": "OutfitCell",
          "layer": 5,
          "rect": { "size": [200, 240], "pivot": [0.5, 1] },
          "components": [
            { "component": "Image", "sprite": "Engine/UI/RoundedBox", "type": "Sliced" },
            { "component": "CellView", "icon": "@Icon", "labels": ["@Label"], "data": { "num": 7, "unit": "年" } },
          ],
          "children": [
            { "name": "Icon", "rect": { "anchor": "stretch", "offsetMin": [10, 50], "offsetMax": [-10, -10] },
              "components": [ { "component": "Image", "preserveAspect": true, "color": "#ff8800cc" } ] },
            { "name": "Label", "rect": { "anchor": "stretch-bottom", "size": [0, 40], "position": [0, 20] },
              "components": [ { "component": "Text", "value": "发型", "fontSize": 28, "alignment": "MiddleCenter", "color": [0, 0, 0, 1] } ] },
            { "name": "Tap", "rect": { "anchor": "stretch" },
              "components": [
                { "component": "Image", "color": "#00000000" },
                { "component": "Button", "onClick": [ { "target": "@", "method": "CellView.OnClicked" } ] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// The path is given as for Resources.Load, without the extension, and the folders are made on
    /// demand.
    /// </summary>
    private static void Write(TestEngine t, string path, string json)
    {
        var file = Path.Combine(t.ResourcesDir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void ATemplateBuildsItsTreeAndCopiesPointIntoThemselves()
    {
        // Registration has to come before the load, which finds "CellView" by name among the
        // registered types.
        TemplateTypes.Register<CellView>();
        using var ui = new UiFixture();
        Write(ui.Test, "Prefabs/UI/OutfitCell", Cell);
        using var log = new LogCapture();
        var template = Resources.Load<GameObject>("Prefabs/UI/OutfitCell");
        Assert.NotNull(template);
        Assert.Empty(log.Errors);
        Assert.True(template.IsPrefab);

        var a = EngineObject.Instantiate(template, ui.Root);
        var b = EngineObject.Instantiate(template, ui.Root);
        // The cells are 240 high, so moving one down by 300 keeps them apart and the click below
        // reaches b alone.
        b.Transform.LocalPosition = new Vector3(0, -300, 0);
        ui.Step();

        var view = a.GetComponent<CellView>()!;
        // The copy's reference must lead to its own child; if it still led to the template's
        // Image, changes to one cell would show up elsewhere.
        Assert.Same(a.Transform.Find("Icon")!.GameObject.GetComponent<Image>(), view.Icon);
        Assert.Same(a.Transform.Find("Label")!.GameObject.GetComponent<Kiva.Engine.UI.Text>(), view.Labels.Single());
        Assert.Equal(new ItemData(7, "年"), view.Data);
        Assert.Equal(5, a.Layer);
        // The cell is 200 by 240 and the offsets take 10 + 10 from the width and 50 + 10 from the
        // height, leaving 180 by 180.
        Assert.Equal(new Vector2(180, 180), view.Icon!.RectTransform.Rect.Size);
        // Alpha comes last in the hex form: ff, 88, 00, cc are 255, 136, 0, 204.
        Assert.Equal(Color.FromBytes(255, 136, 0, 204), view.Icon.Color);
        Assert.True(view.Icon.PreserveAspect);
        var label = view.Labels[0];
        Assert.Equal("发型", label.Value);
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
        Assert.Same(BuiltinSprites.RoundedBox, a.GetComponent<Image>()!.Sprite);
        Assert.Equal(ImageType.Sliced, a.GetComponent<Image>()!.Type);

        // The binding is made per copy: b's counter rises while a's and the template's stay at 0.
        ui.Click((RectTransform)b.Transform.Find("Tap")!);
        Assert.Equal(0, view.Clicks);
        Assert.Equal(1, b.GetComponent<CellView>()!.Clicks);
        Assert.Equal(0, template.GetComponent<CellView>()!.Clicks);
    }

    /// <summary>
    /// A case gives a fragment of Cell, its faulty replacement, and a part of the message expected
    /// for it. The faults range from unknown types, members and keys to wrong values, dangling
    /// references and plain syntax errors.
    /// </summary>
    [Theory]
    [InlineData("\"component\": \"Image\", \"sprite\"", "\"component\": \"Imagee\", \"sprite\"", "unknown component type \"Imagee\"")]
    [InlineData("\"preserveAspect\": true", "\"preserveAspect\": \"yes\"", "Icon Image.preserveAspect")]
    [InlineData("\"fontSize\": 28", "\"fontSize\": 28, \"glow\": 3", "has no member \"glow\"")]
    [InlineData("\"alignment\": \"MiddleCenter\"", "\"alignment\": \"Middle\"", "must be one of")]
    [InlineData("\"target\": \"@\"", "\"target\": \"@Nowhere\"", "no object at @Nowhere")]
    [InlineData("\"CellView.OnClicked\"", "\"Canvas.OnClicked\"", "no Canvas")]
    [InlineData("\"anchor\": \"stretch\" }", "\"anchor\": \"everywhere\" }", "anchor must be one of")]
    [InlineData("\"layer\": 5,", "\"layer\": 5, \"colour\": 1,", "unknown key \"colour\"")]
    [InlineData("\"name\": \"OutfitCell\",", "\"name\": \"OutfitCell\" \"oops\"", "not valid JSON")]
    public void ABrokenTemplateLogsOneErrorNamingTheFileAndLoadsAsNothing(string find, string replace, string expected)
    {
        TemplateTypes.Register<CellView>();
        using var ui = new UiFixture();
        var broken = Cell.Replace(find, replace);
        // Replace returns the text unchanged when the fragment is not found, so this stops a case
        // from testing an intact template after Cell was edited.
        Assert.NotEqual(Cell, broken);
        Write(ui.Test, "Prefabs/UI/Broken", broken);
        Write(ui.Test, "Prefabs/UI/Good", Cell);
        using var log = new LogCapture();

        Assert.Null(Resources.Load<GameObject>("Prefabs/UI/Broken"));

        var error = Assert.Single(log.Errors);
        Assert.Contains("Prefabs/UI/Broken.json", error);
        Assert.Contains(expected, error);
        // The rest goes on: other templates load and frames step.
        var good = Resources.Load<GameObject>("Prefabs/UI/Good");
        Assert.NotNull(good);
        EngineObject.Instantiate(good, ui.Root);
        ui.Step(3);
        // Still one error: the good template added none, and the failed one left nothing behind
        // that logs during the frames.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void MissingSpritesAreNamedInOneErrorAndTheTemplateStillLoads()
    {
        TemplateTypes.Register<CellView>();
        using var ui = new UiFixture();
        // Two objects now name missing sprites, the root and Icon, to show that both are gathered
        // into a single message.
        var json = Cell
            .Replace("\"Engine/UI/RoundedBox\"", "\"Sprites/icon_none\"")
            .Replace("\"preserveAspect\": true", "\"sprite\": \"Sprites/icon_gone\"");
        Write(ui.Test, "Prefabs/UI/Cell", json);
        using var log = new LogCapture();
        var template = Resources.Load<GameObject>("Prefabs/UI/Cell");
        Assert.NotNull(template);
        var error = Assert.Single(log.Errors);
        Assert.Contains("Prefabs/UI/Cell.json", error);
        Assert.Contains("Sprites/icon_none", error);
        Assert.Contains("Sprites/icon_gone", error);
        // The Image is kept and its sprite is left null, in contrast to a broken template, which
        // loads as null altogether.
        Assert.Null(template.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void OnlyAllowedComponentTypesCanBeRegisteredAndReferenced()
    {
        // Refused types throw at registration, whereas looking up an unknown or disallowed name
        // returns null. Allowed types can be found by short or full name.
        Assert.Throws<ArgumentException>(() => TemplateTypes.Register(typeof(RectTransform)));
        Assert.Equal(typeof(Image), TemplateTypes.Resolve("Image"));
        Assert.Equal(typeof(Image), TemplateTypes.Resolve("Kiva.Engine.UI.Image"));
        Assert.Equal(typeof(Camera), TemplateTypes.Resolve("Camera"));
        Assert.Null(TemplateTypes.Resolve("PhysicsWorld"));
        Assert.Null(TemplateTypes.Resolve("Transform"));
    }
}
