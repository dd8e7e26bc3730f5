using System.Numerics;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Logic.Assets;

namespace Kiva.Galleries;

/// <summary>
/// Runs the avatar gallery: every 5 s the middle avatar is dressed in the next look and the avatars play the next
/// line of clips through the clip player (each clip loaded by address); draws the title, the clip names and the
/// close-up.
/// </summary>
public sealed class GalleryDirector : Behaviour, IOverlayDrawer
{
    // What the three avatars play together, one line every 5 s: greetings, a group dance, a hug of the left
    // pair (facing each other), reactions and the prop and idle clips.
    private static readonly string[][] Scenes =
    [
        ["wave", "idle", "happy"],
        ["hiphopdancing", "hiphopdancing", "hiphopdancing"],
        ["hug_main", "hug_respond", "clap"],
        ["sambadancing", "macarenadance", "sambadancing"],
        ["bow", "salute", "jumpingjacks"],
        ["angry", "interaction", "orcidle"],
        ["hiphopdancing3", "hiphopdancing3", "hiphopdancing3"],
        ["clap", "hug_main", "hug_respond"],
        ["prop_hold", "idle", "wave"],
    ];

    private List<EquipmentManager> avatars = new();
    private CustomizeObject[] looks = [];
    private RenderTexture? preview;
    private int step;
    private readonly string[] playing = ["", "", ""];

    public Camera? OverlayCamera => null;

    public int OverlayOrder => 0;

    public void Set(List<EquipmentManager> rigs, CustomizeObject[] outfits, RenderTexture closeUp)
    {
        avatars = rigs;
        looks = outfits;
        preview = closeUp;
    }

    protected override void Start()
    {
        // The default placeholder, long hair with the pleated skirt, the street suit.
        int[] firstLooks = [0, 1, 2];
        for (var i = 0; i < avatars.Count; i++)
        {
            avatars[i].ClearAllOutfit();
            avatars[i].LoadEquipment(looks[firstLooks[i]]);
        }
        PlayAll();
        InvokeRepeating(Next, 5f, 5f);
    }

    protected override void OnEnable() => GameObject.Engine.Rendering.AddOverlay(this);

    protected override void OnDisable() => GameObject.Engine.Rendering.RemoveOverlay(this);

    private void Next()
    {
        step++;
        var middle = avatars[1];
        middle.ClearAllOutfit();
        middle.LoadEquipment(looks[1 + step % (looks.Length - 1)]);
        PlayAll();
    }

    private void PlayAll()
    {
        for (var i = 0; i < avatars.Count; i++)
        {
            var clip = Scenes[step % Scenes.Length][i];
            var animator = avatars[i].playAnimationComp?.animator;
            playing[i] = clip;
            AssetManager.Instance?.LoadAssetAsync<AnimationClip>(clip, c => PlayableManager.Instance.PlayAnimation(animator, c, clip, null));
        }
    }

    public void DrawOverlay(OverlayList list)
    {
        var w = GameObject.Engine.Screen.Width;
        var h = GameObject.Engine.Screen.Height;
        var ink = new Color(0.25f, 0.16f, 0.35f);
        list.Add(new OverlayText(Font.DefaultBold, "形象展示 · Avatar gallery", new Vector2(24, h - 24), 28, ink));
        list.Add(new OverlayText(Font.Default, string.Join("   ", playing), new Vector2(24, 48), 20, ink));
        if (preview is null) return;
        var size = Math.Min(w, h) * 0.3f;
        var at = new Rect(w - size - 16, h - size - 16, size, size);
        list.Add(new OverlayRect(new Rect(at.X - 5, at.Y - 5, at.Width + 10, at.Height + 10), Color.White, 14));
        list.Add(new OverlayImage(preview, at, new Rect(0, 0, 1, 1), Color.White));
    }
}
