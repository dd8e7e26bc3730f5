/*
 * Checks SnapshootComp, which switches a camera on for one frame and hands the render texture over
 * as a PNG in base64, and the texture functions of Helper. The constructor builds the component
 * with an inactive camera and a small render texture. Take only registers the request; the frames
 * run by t.Step switch the camera on, then off again, and deliver the picture.
 */
using AvatarModule.Scripts;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.AvatarModule.snapshot;

/// <summary>The snapshot's routine headless: a camera that draws nothing, a render texture read back as blank.</summary>
public sealed class SnapshootCompTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private readonly SnapshootComp snap;
    private readonly GameObject cameraObject;

    public SnapshootCompTests()
    {
        SnapshootComp? made = null;
        GameObject? cam = null;
        t.LoadScene("Snapshot", _ =>
        {
            var root = new GameObject("Snapshot");
            cam = new GameObject("Camera");
            cam.Transform.SetParent(root.Transform);
            cam.AddComponent<Camera>();
            cam.SetActive(false);
            made = root.AddComponent<SnapshootComp>();
            // Set after AddComponent, so the component cannot use these fields while it is being
            // added. By the time the constructor is done the camera does have the texture as its
            // target.
            made.renderTextureCamera = cam.GetComponent<Camera>();
            // Width and height differ so that a mix-up of the two would show in the checks.
            made.renderTexture = new RenderTexture(48, 64);
        });
        snap = made!;
        cameraObject = cam!;
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void TheCameraIsOnForExactlyTheFrameAfterTheTakeAndThePictureFollowsItsEnd()
    {
        Assert.Same(snap.renderTexture, cameraObject.GetComponent<Camera>()!.TargetTexture);
        var pictures = new List<string>();
        snap.Take(pictures.Add);
        // A second request before any frame has run, without a callback, must neither fail nor
        // lead to a second picture.
        snap.Take(null);
        Assert.False(cameraObject.ActiveSelf);
        t.Step();
        // The end of the current frame switched it on; it draws in the next.
        Assert.True(cameraObject.ActiveSelf);
        Assert.Empty(pictures);
        t.Step();
        Assert.False(cameraObject.ActiveSelf);
        var png = Texture2D.FromPng(Convert.FromBase64String(Assert.Single(pictures)))!;
        Assert.Equal((48, 64), (png.Width, png.Height));
        Assert.Equal((48, 64), (snap.Width, snap.Height));
    }

    [Fact]
    public void ThePictureIsWhatTheRenderTextureHeldLastWithoutSwitchingTheCamera()
    {
        var text = snap.GetTextureBase64();
        Assert.False(cameraObject.ActiveSelf);
        // The text form is the same PNG as the byte form, just encoded.
        Assert.Equal(snap.GetTextureByte(), Convert.FromBase64String(text));
        // Headless the backend keeps no pixels: the picture is blank, of the texture's size.
        Assert.All(Texture2D.FromPng(snap.GetTextureByte())!.GetPixels32(), p => Assert.Equal(0, p.A));
    }

    [Fact]
    public void HelperCopiesAnyTextureAndReadsPicturesBackFromBase64()
    {
        var source = Texture2D.Solid(5, 3, new Color32(10, 20, 30, 255));
        var copy = Helper.TextureToTexture2D(source);
        Assert.NotSame(source, copy);
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
        var back = Helper.Base64ToImg(Helper.ImgToBase64String(copy.EncodeToPng()));
        Assert.Equal((5, 3), (back.Width, back.Height));
        // Text that holds no picture yields a texture of 100 by 100, not null or an exception.
        Assert.Equal((100, 100), (Helper.Base64ToImg("no picture").Width, Helper.Base64ToImg("no picture").Height));
        // The search returns live instances from the scene, this test's component among them.
        Assert.Contains(snap, Helper.FindAllTypes<SnapshootComp>());
    }
}
