/*
 * Loads the avatar prefab into a scene with two cameras, asks SnapshootComp for a picture and
 * checks the decoded PNG. The scene callback hands the component out through a captured variable,
 * so the scene must be loaded and stepped before Take is called. Take answers through a callback,
 * and frames are stepped before its result is read.
 */
using System.Numerics;
using _Scripts.Logic.UI;
using AvatarModule.Scripts;
using Kiva.Engine.Raylib.Tests.Support;

namespace Kiva.Engine.Raylib.Tests.Wardrobe;

/// <summary>The wardrobe's snapshot through a real window: the avatar drawn by its own camera, read back as a PNG.</summary>
public class SnapshotWindowTests
{
    [Fact]
    public void ThePictureIsAPngOfTheRenderTexturesSizeShowingTheAvatar() => WindowThread.Run(() =>
    {
        // The prefab comes from the Resources folder beside the test assembly, not from the
        // engine's empty temporary data folder.
        using var w = new WindowEngine(540, 960, Path.Combine(AppContext.BaseDirectory, "Resources"));
        var engine = w.Engine;
        ModuleTemplateTypes.Register();
        SnapshootComp? snap = null;
        engine.Scenes.Register("Snapshot", _ =>
        {
            AvatarLights.Create();
            var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            main.AddComponent<Camera>().BackgroundColor = new Color(0.9f, 0.9f, 0.95f);
            main.Transform.Position = new Vector3(0, 0.8f, -5);
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Model/AvatarCustom")!);
            var root = new GameObject("Snapshot");
            var cam = new GameObject("Camera");
            cam.Transform.SetParent(root.Transform);
            cam.Transform.Position = new Vector3(0, 0.75f, -3.2f);
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 30;
            // Alpha 0 here, against the main camera's opaque background, lets the corner check
            // tell which camera made the picture.
            camera.BackgroundColor = new Color(0, 0, 0, 0);
            // The snapshot camera's object starts inactive, so the picture has to come about
            // without the test switching it on.
            cam.SetActive(false);
            snap = root.AddComponent<SnapshootComp>();
            snap.renderTextureCamera = camera;
            snap.renderTexture = new RenderTexture(240, 320);
        });
        engine.Scenes.Load("Snapshot");
        engine.StepFrames(3);

        string? picture = null;
        snap!.Take(p => picture = p);
        engine.StepFrames(3);
        Assert.NotNull(picture);
        var png = Texture2D.FromPng(System.Convert.FromBase64String(picture!))!;
        Assert.Equal((240, 320), (png.Width, png.Height));
        var pixels = png.GetPixels32();
        // A flat silhouette on a clear background would give just a few colours; shading spreads
        // them into hundreds.
        Assert.True(pixels.Distinct().Count() > 200, "the picture should show the shaded avatar, not one colour");
        // The avatar stands in the middle; the corners keep the camera's clear colour.
        Assert.True(png.GetPixel32(120, 160).A > 200);
        Assert.Equal(0, png.GetPixel32(2, 2).A);
    });
}
