using System.Collections;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts;

/// <summary>
/// The picture of the avatar uploaded with a saved outfit: a camera of its own, switched on for one frame,
/// draws the avatar into <see cref="renderTexture"/>, which is then read back as a PNG in standard Base64.
/// The camera's object stays off while no picture is being taken.
/// </summary>
[TemplateComponent]
public sealed class SnapshootComp : Behaviour
{
    public const float PopSeconds = 0.4f;
    public const float HoldSeconds = 3f;

    /// <summary>The picture frame that the preview variant pops up.</summary>
    public Transform? pictureInterface;

    public Camera? renderTextureCamera;

    /// <summary>The camera's target; its size is the picture's.</summary>
    public RenderTexture? renderTexture;

    private int width;
    private int height;

    public int Width => width;

    public int Height => height;

    protected override void Awake()
    {
        if (renderTexture is null) return;
        width = renderTexture.Width;
        height = renderTexture.Height;
        if (renderTextureCamera is not null) renderTextureCamera.TargetTexture = renderTexture;
    }

    // A template's render texture would be shared by every copy: each copy draws into its own.
    protected override void OnCloned(Component source, CloneMap map)
    {
        if (renderTexture is { } shared) renderTexture = new RenderTexture(shared.Width, shared.Height, shared.DepthBits);
    }

    /// <summary>Takes the picture and hands its Base64 text to <paramref name="callback"/> two frame ends later.</summary>
    public void Take(Action<string>? callback) => StartRoutine(Taking(callback));

    /// <summary>The preview variant: the picture frame pops up for a few seconds; no picture is delivered.</summary>
    public void Take2() => StartRoutine(Previewing());

    /// <summary>What the render texture holds now, as a PNG in Base64 (the camera is not switched).</summary>
    public string GetTextureBase64() => Convert.ToBase64String(GetTextureByte());

    public byte[] GetTextureByte() => renderTexture is null ? [] : Helper.TextureToTexture2D(renderTexture).EncodeToPng();

    private IEnumerator Taking(Action<string>? callback)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return Shoot();
        callback?.Invoke(GetTextureBase64());
    }

    private IEnumerator Previewing()
    {
        yield return new WaitForSeconds(0.1f);
        yield return WaitForEndOfFrame.Instance;
        yield return Shoot();
        if (pictureInterface is null) yield break;
        yield return pictureInterface.TweenScale(1f, PopSeconds).SetEase(Ease.OutBounce).WaitForCompletion();
        yield return new WaitForSeconds(HoldSeconds);
        yield return pictureInterface.TweenScale(Vector3.Zero, PopSeconds).SetEase(Ease.InBack).WaitForCompletion();
    }

    // The camera draws in the frame after it is switched on; its picture is complete at that frame's end.
    private IEnumerator Shoot()
    {
        renderTextureCamera?.GameObject.SetActive(true);
        yield return WaitForEndOfFrame.Instance;
        renderTextureCamera?.GameObject.SetActive(false);
    }
}
