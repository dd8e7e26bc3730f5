/*
 * Builds whole scenes from JSON templates and checks the resulting objects, loading behaviour and
 * error reports. A test writes its template into the engine's resources folder with Write,
 * registers it under a scene name, loads it and steps frames until the scene is active. Models
 * come through the ContentService, which the constructor points at a local fixture, so tests that
 * need a model also wait for that service to go idle. LogCapture gathers errors throughout, both
 * to prove clean builds and to find the message for a broken template.
 */
using System.Numerics;
using System.Text;
using Kiva.Engine.Catalog;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Scenes;

public sealed class SceneTemplateTests : IDisposable
{
    private const string Stage = """
        {
          "kind": "scene",
          "children": [
            { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 1.5, -6], "rotation": [10, 0, 0] },
              "components": [ { "component": "Camera", "fieldOfView": 40, "backgroundColor": "#f4eefa" } ] },
            { "name": "Sun", "transform": { "rotation": [50, -30, 0] },
              "components": [ { "component": "Light", "intensity": 0.8, "color": "#fff4e0" } ] },
            { "name": "Ground", "layer": 8, "tag": "Stage", "transform": { "position": [0, -0.05, 0] },
              "components": [
                { "component": "MeshRenderer", "mesh": { "primitive": "Cylinder", "radius": 3, "height": 0.1, "segments": 64 },
                  "material": { "color": "#c8b8e8", "shading": "Lit" } },
                { "component": "BoxCollider", "size": [6, 0.1, 6], "friction": 0.6 }
              ] },
            { "name": "Spawns", "children": [
                { "name": "B", "transform": { "position": [1, 0, 0] }, "components": [ { "component": "SpawnPoint", "group": "avatar", "index": 1 } ] },
                { "name": "A", "transform": { "position": [-1, 0, 0] }, "components": [ { "component": "SpawnPoint", "group": "avatar", "index": 0 } ] }
              ] },
            { "name": "Hat", "transform": { "position": [0, 2, 0] }, "layer": 9, "components": [ { "component": "ModelByAddress", "address": "Models/Hat" } ] },
            { "name": "Label", "layer": "UI", "rect": { "size": [300, 80], "z": 2, "scale": 0.01 },
              "components": [ { "component": "Canvas", "renderMode": "WorldSpace", "worldCamera": "@Main Camera" } ],
              "children": [ { "name": "Text", "rect": { "anchor": "stretch" }, "components": [ { "component": "Text", "value": "你好" } ] } ] }
          ]
        }
        """;

    private readonly ContentFixture content = new();
    private readonly TestEngine t = new();
    /// <summary>
    /// Field initialisers run in textual order, so capturing starts after the engine has been built
    /// and its start-up messages are not collected.
    /// </summary>
    private readonly LogCapture log = new();

    public SceneTemplateTests() => t.Engine.GetSystem<ContentService>().RemoteBase = content.Base;

    /// <summary>
    /// The engine goes before the content fixture, so the source its ContentService loads from
    /// outlasts it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        t.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// The path carries no extension, just as it is passed to RegisterTemplate: "Scenes/Stage"
    /// becomes Scenes/Stage.json under the resources folder. The folder is created first because
    /// WriteAllText does not make missing directories.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(t.ResourcesDir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Waiting and stepping alternate because a finished download takes effect in a frame, and that
    /// frame may ask for more content. Three rounds cover such follow-up work, and a wait that
    /// exceeds 20 seconds fails the test.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.True(t.Engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(20)));
            t.Step();
        }
    }

    [Fact]
    public void ATemplateSceneHasItsCameraLightColliderSpawnsCanvasAndModelByAddress()
    {
        Write("Scenes/Stage", Stage);
        // Filled by the callback given to RegisterTemplate and compared with Camera.Main later,
        // which shows the callback could already find the template's camera.
        Camera? controllerSaw = null;
        // The page's own step runs with the template's objects made and awake.
        t.Engine.Scenes.RegisterTemplate("Stage", "Scenes/Stage", _ => controllerSaw = Camera.Main);
        t.Engine.Scenes.Load("Stage");
        t.Step();
        // The model's download starts with its object's first frame and ends on a later one.
        t.Step();
        Settle();

        var scene = t.Engine.Scenes.Active;
        Assert.Equal(["Main Camera", "Sun", "Ground", "Spawns", "Hat", "Label"], scene.GetRootGameObjects().Select(g => g.Name));
        var camera = Camera.Main!;
        Assert.Equal(40, camera.FieldOfView);
        Assert.Equal(new Vector3(0, 1.5f, -6), camera.Transform.Position);
        Assert.Equal(0.8f, GameObject.Find("Sun")!.GetComponent<Light>()!.Intensity);
        Assert.Same(camera, controllerSaw);
        var ground = GameObject.Find("Ground")!;
        Assert.Equal((8, "Stage"), (ground.Layer, ground.Tag));
        Assert.Equal(new Vector3(6, 0.1f, 6), ground.GetComponent<BoxCollider>()!.Size);
        Assert.True(ground.GetComponent<BoxCollider>()!.IsActiveAndEnabled);
        var renderer = ground.GetComponent<MeshRenderer>()!;
        Assert.Equal("Cylinder", renderer.Mesh!.Name);
        Assert.Equal(Color.TryParseHtml("#c8b8e8", out var lilac) ? lilac : default, renderer.Material!.Color);
        Assert.Equal(["A", "B"], SpawnPoint.Of("avatar").Select(p => p.GameObject.Name));
        var canvas = GameObject.Find("Label")!.GetComponent<Canvas>()!;
        Assert.Equal(Layers.UI, canvas.GameObject.Layer);
        Assert.Same(camera, canvas.WorldCamera);
        // Text declares a rect instead of a transform, so its object must carry a RectTransform.
        // The lookup goes by path, parent name first.
        Assert.IsType<RectTransform>(GameObject.Find("Label/Text")!.Transform);
        var model = GameObject.Find("Hat")!.GetComponent<ModelByAddress>()!.Instance!;
        Assert.Equal("Hat", model.Name);
        // The template sets layer 9 only on Hat, so the downloaded model and all its descendants
        // must have taken the layer over from the object that holds them.
        Assert.All(model.Transform.SelfAndDescendants(), x => Assert.Equal(9, x.GameObject.Layer));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EveryLoadGetsItsOwnMaterialsSoAPageThatChangesOneChangesOnlyItsOwn()
    {
        Write("Scenes/Stage", Stage);
        t.Engine.Scenes.RegisterTemplate("Stage", "Scenes/Stage");
        t.Engine.Scenes.Load("Stage");
        t.Step();
        // Kept past the second load, so the old material can be compared with the new one.
        var first = GameObject.Find("Ground")!.GetComponent<MeshRenderer>()!;
        // If both loads shared one material, this red would show up on the second scene's ground.
        first.Material!.Color = Color.Red;
        t.Engine.Scenes.Load("Stage");
        t.Step();

        var second = GameObject.Find("Ground")!.GetComponent<MeshRenderer>()!;
        Assert.NotSame(first.Material, second.Material);
        Assert.NotEqual(Color.Red, second.Material!.Color);
    }

    [Fact]
    public void AnAsynchronousLoadMakesTheObjectsOverSeveralFramesOutOfSightAndReportsItsProgress()
    {
        // Enough objects for several rounds of copying.
        var crowd = new StringBuilder("""{ "kind": "scene", "children": [ { "name": "Main Camera", "components": [ { "component": "Camera" } ] }""");
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON. Each piece starts with a comma because the camera already stands first in the
        // array.
        for (var i = 0; i < 900; i++) crowd.Append($$""", { "name": "Prop {{i}}", "components": [ { "component": "SphereCollider" } ] }""");
        crowd.Append("] }");
        Write("Scenes/Crowd", crowd.ToString());
        t.LoadScene("Old", _ => new GameObject("Old thing"));
        t.Engine.Scenes.RegisterTemplate("Crowd", "Scenes/Crowd");

        var load = t.Engine.Scenes.LoadAsync("Crowd");
        // Holds the finished scene back, so the loop below can watch the build without the swap
        // happening.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        // Ends as soon as progress reaches 0.9, the value at which a held load stops; the limit of
        // 20 frames keeps a stalled build from looping forever.
        for (var frame = 0; frame < 20 && load.Progress < 0.9f; frame++)
        {
            t.Step();
            progress.Add(load.Progress);
            Assert.Equal("Old", t.Engine.Scenes.Active.Name);
            // Colliders already built must not reach the physics world while the old scene is
            // still active, or its objects could collide with things nobody can see.
            Assert.Empty(t.Engine.GetSystem<PhysicsWorld>().Colliders);
        }

        Assert.True(progress.Count >= 4, $"built in {progress.Count} frames");
        // Equal to its own sorted copy means progress never fell from one frame to the next.
        Assert.Equal(progress.Order(), progress);
        Assert.True(progress.Distinct().Count() >= 4);
        Assert.Equal(0.9f, progress[^1]);
        // Extra frames must not activate the scene while permission is withheld.
        t.Step(3);
        Assert.Equal("Old", t.Engine.Scenes.Active.Name);
        load.AllowSceneActivation = true;
        t.Step();
        Assert.True(load.IsDone);
        Assert.Equal("Crowd", t.Engine.Scenes.Active.Name);
        // The 900 props and the camera make 901 roots, and only the props carry colliders.
        Assert.Equal(901, t.Engine.Scenes.Active.RootCount);
        Assert.Equal(900, t.Engine.GetSystem<PhysicsWorld>().Colliders.Count);
        Assert.Null(GameObject.Find("Old thing"));
    }

    [Fact]
    public void AnAsynchronousLoadWaitsForItsModelsAndTheSceneShowsThemWhenItAppears()
    {
        Write("Scenes/Stage", Stage);
        t.Engine.Scenes.RegisterTemplate("Stage", "Scenes/Stage");
        var load = t.Engine.Scenes.LoadAsync("Stage");
        // Activation is left at its default, so the load completes by itself once the models are
        // there. Blocking until the service is idle lets downloads finish between frames, and 200
        // frames is the upper limit.
        for (var frame = 0; frame < 200 && !load.IsDone; frame++)
        {
            t.Engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(20));
            t.Step();
        }

        Assert.True(load.IsDone);
        // One frame after the swap is all the model gets, with no Settle, so it must have been
        // fetched during the load.
        t.Step();
        Assert.NotNull(GameObject.Find("Hat")!.GetComponent<ModelByAddress>()!.Instance);
    }

    [Fact]
    public void ACameraDrawsIntoARenderTextureOfTheSizeTheTemplateGives()
    {
        Write("Scenes/Shot", """{ "kind": "scene", "children": [ { "name": "Shot", "components": [ { "component": "Camera", "targetTexture": [120, 90] } ] } ] }""");
        t.Engine.Scenes.RegisterTemplate("Shot", "Scenes/Shot");
        t.Engine.Scenes.Load("Shot");
        t.Step();
        var target = GameObject.Find("Shot")!.GetComponent<Camera>()!.TargetTexture!;
        Assert.Equal((120, 90), (target.Width, target.Height));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each case pairs a broken template with a fragment of the message it must produce. Some
    /// fragments stop early, such as "a mesh is a primitive (", so the rest of the message can
    /// change without breaking the test.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "scene", "components": [ { "component": "Camera" } ] }""", "a scene template's root takes only name, kind and children")]
    [InlineData("""{ "kind": "scene", "children": [ { "name": "C", "rect": {}, "children": [ { "name": "D", "transform": {} } ] } ] }""", "an object under a rect takes rect, not transform")]
    [InlineData("""{ "kind": "scene", "children": [ { "name": "M", "components": [ { "component": "MeshRenderer", "mesh": "Teapot" } ] } ] }""", "a mesh is a primitive (")]
    [InlineData("""{ "kind": "scene", "children": [ { "name": "M", "components": [ { "component": "MeshRenderer", "mesh": { "primitive": "Sphere", "radius": -1 } } ] } ] }""", "Sphere radius must be a number above 0")]
    [InlineData("""{ "kind": "scene", "children": [ { "name": "M", "components": [ { "component": "MeshRenderer", "mesh": { "primitive": "Cube", "width": 2 } } ] } ] }""", "Cube takes size, not \"width\"")]
    [InlineData("""{ "kind": "stage", "children": [] }""", "kind must be \"scene\"")]
    [InlineData("""{ "kind": "scene", "children": [ { "name": "C", "components": [ { "component": "Camera", "targetTexture": [0, 64] } ] } ] }""", "a render texture is [width, height] in whole pixels")]
    public void ABrokenSceneTemplateIsNamedInOneErrorAndTheSceneHasOnlyWhatItsCodeAdds(string json, string problem)
    {
        Write("Scenes/Broken", json);
        t.Engine.Scenes.RegisterTemplate("Broken", "Scenes/Broken", _ => new GameObject("Controller"));
        t.Engine.Scenes.Load("Broken");
        t.Step();

        // Both parts are looked for in the same entry, so the error must name the file together
        // with the problem.
        Assert.Contains(log.Errors, e => e.Contains("Scenes/Broken.json could not be built") && e.Contains(problem));
        // The registered callback still runs, but nothing of the template remains, not even
        // objects whose own description was valid.
        Assert.Equal(["Controller"], t.Engine.Scenes.Active.GetRootGameObjects().Select(g => g.Name));
    }
}
