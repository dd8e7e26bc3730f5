/*
 * Fills the template's column with rows of working widgets. Build looks up the camera, column and
 * avatar, then calls one method per row, each creating its widgets and pinning most of them with
 * Place. Listeners capture the labels they update, so the scene object keeps no widget state of
 * its own. The small behaviours at the end animate the wheel's items, the ring's fill and an
 * object's height frame by frame.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Kiva.Galleries;

/// <summary>
/// Every UI widget of the engine, live, on a canvas bound to the camera at the 750x1334 reference: texts in
/// Chinese with emoji and colour tags, buttons, toggles in a group, a slider, an input field, a scroll list,
/// a snapping year wheel, tag chips in a row, images (sliced, filled, kept in proportion), a raw image of a
/// render texture, a grid, and a name label on a world-space canvas over a turning 3D shape. The set is the
/// scene template "Scenes/Galleries/UiGallery"; the rows of widgets are built here.
/// </summary>
public sealed class UiGalleryScene : IGalleryScene
{
    public const string SceneName = "UiGallery";

    private static readonly Color Pink = new(1f, 0.55f, 0.68f);
    private static readonly Color Card = new(1f, 1f, 1f, 0.92f);

    public string Name => SceneName;

    public string TemplatePath => "Scenes/Galleries/UiGallery";

    public void Build(Scene scene)
    {
        // The camera, the column and the avatar must already exist when Build runs, as the
        // null-forgiving marks check nothing and a missing one fails on first use.
        var camera = Camera.Main!;
        var column = (RectTransform)GameObject.Find("Canvas/Column")!.Transform;
        GameObject.Find("Avatar")!.Transform.Position = camera.ViewportToWorldPoint(new Vector3(0.87f, 0.1f, 10));

        // The rows' heights add up to 1070 of the 1334 reference height, so a new or taller row
        // has only the remaining 264 to share with the column's gaps and whatever stands below it.
        Title(Row(column, "TitleRow", 96));
        Buttons(Row(column, "Buttons", 88));
        Toggles(Row(column, "Toggles", 64));
        SliderRow(Row(column, "SliderRow", 64));
        Input(Row(column, "InputRow", 84));
        Lists(Row(column, "Lists", 300));
        Chips(Row(column, "Chips", 64));
        Images(Row(column, "Images", 150));
        Bottom(Row(column, "Bottom", 160));
    }

    private static RectTransform Row(Transform parent, string name, float height)
    {
        // Only the height is set here; the width delta is zero, so the column has to supply the
        // width.
        var rt = UiElement.Create(name, parent, Vector2.Zero, new Vector2(0, height));
        return rt;
    }

    private static void Title(RectTransform row)
    {
        var panel = UiControls.Panel(row, "TitlePanel", Vector2.Zero, Pink);
        panel.RectTransform.Stretch();
        var title = UiControls.Label(panel.Transform, "Title", "界面组件一览 <color=#7a1050>UI Gallery</color> 😀<emoji=heart>", 40, new Color(0.3f, 0.1f, 0.25f), emoji: true);
        title.FontStyle = FontStyle.Bold;
    }

    private static void Buttons(RectTransform row)
    {
        var confirm = UiControls.Button(row, "ConfirmButton", "确定", new Vector2(220, 80));
        // Place takes the centre, so a widget flush with the left edge gets half its width: 110
        // for 220. The next button, 200 wide at 350, starts at 250 and leaves a gap of 30.
        Place(confirm.RectTransform, 0, 0.5f, 110);
        var disabled = UiControls.Button(row, "DisabledButton", "已禁用", new Vector2(200, 80), UiControls.Faint);
        Place(disabled.RectTransform, 0, 0.5f, 350);
        disabled.Interactable = false;
        var count = UiControls.Label(row, "ClickCount", "点击次数：0", 30, UiControls.Ink, TextAnchor.MiddleRight);
        // The listener captures this local, which therefore lives as long as the button holds the
        // listener. It is raised before printing, so the first click shows 1.
        var clicks = 0;
        confirm.OnClick.AddListener(() => count.Value = $"点击次数：{++clicks}");
    }

    private static void Toggles(RectTransform row)
    {
        var group = row.GameObject.AddComponent<ToggleGroup>();
        string[] names = ["男生", "女生", "保密"];
        for (var i = 0; i < names.Length; i++)
        {
            var t = UiControls.Toggle(row, "Toggle" + names[i], names[i], new Vector2(140, 56), group);
            // Centres fall at 70, 220 and 370, which leaves 10 between toggles 140 wide.
            Place(t.RectTransform, 0, 0.5f, 70 + i * 150);
            // Only the second toggle starts on, and setting it without notification keeps the
            // setup from raising change events.
            t.SetIsOnWithoutNotify(i == 1);
        }
        var remember = UiControls.Toggle(row, "RememberToggle", "记住我", new Vector2(170, 56));
        Place(remember.RectTransform, 1, 0.5f, -85);
        remember.IsOn = true;
    }

    private static void SliderRow(RectTransform row)
    {
        var label = UiControls.Label(row, "VolumeLabel", "音量 60", 28, UiControls.Ink, TextAnchor.MiddleLeft);
        // The slider's centre is 270 from the right edge and it is 520 wide, so its left end is
        // 530 from that edge; ending the label at 540 leaves a gap of 10.
        label.RectTransform.OffsetMax = new Vector2(-540, 0);
        var slider = UiControls.Slider(row, "VolumeSlider", new Vector2(520, 44), 0, 100, 60);
        Place(slider.RectTransform, 1, 0.5f, -270);
        slider.WholeNumbers = true;
        // The listener is attached after the slider has its value, so the label's first text
        // repeats the starting 60 by hand. Change both together.
        slider.OnValueChanged.AddListener(v => label.Value = $"音量 {v:0}");
    }

    private static void Input(RectTransform row)
    {
        var field = UiControls.InputField(row, "NicknameInput", new Vector2(460, 76), "请输入昵称…");
        Place(field.RectTransform, 0, 0.5f, 230);
        field.CharacterLimit = 20;
        var echo = UiControls.Label(row, "NicknameEcho", "昵称：", 28, UiControls.Ink, TextAnchor.MiddleLeft, emoji: true);
        // The field covers 0 to 460, so the echo starts 20 after it.
        echo.RectTransform.OffsetMin = new Vector2(480, 0);
        field.OnValueChanged.AddListener(v => echo.Value = "昵称：" + v);
        // Submitting swaps the echo's prefix, and the next edit brings the first prefix back
        // through the listener above.
        field.OnSubmit.AddListener(v => echo.Value = "已提交：" + v);
    }

    private static void Lists(RectTransform row)
    {
        var scroll = UiControls.ScrollView(row, "ScrollList", new Vector2(330, 300));
        Place(scroll.RectTransform, 0, 0.5f, 165);
        for (var i = 1; i <= 20; i++)
        {
            // The width is left at zero for the scroll content to decide. Twenty items of 52 come
            // to 1040, well over the visible 300, so the list has something to scroll.
            var item = UiControls.Panel(scroll.Content!, $"Item{i}", new Vector2(0, 52), i % 2 == 0 ? Color.White : new Color(0.97f, 0.9f, 0.95f));
            UiControls.Label(item.Transform, "Text", $"第 {i} 项 · 滚动列表", 26, UiControls.Ink, TextAnchor.MiddleLeft, 14);
        }
        Wheel(row);
    }

    /// <summary>A five-row year wheel that snaps, with the centred year shown beside it.</summary>
    private static void Wheel(RectTransform row)
    {
        var frame = UiControls.Panel(row, "YearWheel", new Vector2(200, 300), Card);
        Place(frame.RectTransform, 0, 0.5f, 450);
        // The band is as high as one item, 60, and so marks the middle of the five rows that fit
        // in 300.
        var band = UiControls.Panel(frame.Transform, "Band", new Vector2(190, 60), new Color(0.36f, 0.5f, 0.98f, 0.15f));
        band.RaycastTarget = false;
        var view = UiElement.CreateStretched("Viewport", frame.Transform);
        view.GameObject.AddComponent<RectMask>();
        var template = UiElement.Create("YearItem", view, Vector2.Zero, new Vector2(0, 60));
        template.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 60));
        template.GameObject.AddComponent<LoopListViewItem>();
        UiControls.Label(template, "Number", "", 32, UiControls.Ink);
        // The template serves only as a pattern for the list's items and is switched off so that
        // it does not show as a row itself.
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<LoopListView>();
        list.ItemTemplates.Add(template.GameObject);
        var picked = UiControls.Label(row, "PickedYear", "", 30, UiControls.Accent, TextAnchor.MiddleRight);
        picked.RectTransform.OffsetMin = new Vector2(560, 0);
        // The years run from 1974 to 1974 + 40 = 2014. Two blank items at each end let the first
        // and last year reach the middle row, so year = first + index - 2: index 2 is 1974, index
        // 42 is 2014, and 0, 1, 43 and 44 stay empty.
        const int first = 1974;
        const int count = 41;
        // Attached before the list is initialised and moved, so that a snap change raised by
        // either still reaches the label.
        list.OnSnapNearestChanged.AddListener((_, item) => picked.Value = item.ItemIndex is >= 2 and < count + 2 ? $"{first + item.ItemIndex - 2}年" : "");
        list.InitListView(count + 4, (l, i) =>
        {
            // The name must equal that of the template object registered above, because the list
            // finds its pattern by it.
            var item = l.NewListViewItem("YearItem");
            if (item is null) return null;
            item.GetComponentInChildren<Text>()!.Value = i is >= 2 and < count + 2 ? $"{first + i - 2}年" : "";
            return item;
        });
        // Index 30 is the year 2002, placed at the top of the view. 2004 is index 32, two rows
        // lower, and so lands in the middle.
        list.MovePanelToItemIndex(2004 - first, 0);
        list.FinishSnapImmediately();
        // WheelLook looks for the list on its own object, so it has to be added to this one.
        list.GameObject.AddComponent<WheelLook>();
    }

    private static void Chips(RectTransform row)
    {
        var strip = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        strip.Spacing = 12;
        strip.ChildAlignment = TextAnchor.MiddleLeft;
        // Without width control the strip would ignore the preferred widths set below, and the
        // chips would keep their width of zero.
        strip.ChildControlWidth = true;
        foreach (var tag in new[] { "ACG通吃", "书不离手", "学生党", "影视迷", "干饭小能手" })
        {
            var chip = UiControls.Panel(row, "Chip" + tag, new Vector2(0, 56), new Color(0.99f, 0.85f, 0.55f));
            var text = UiControls.Label(chip.Transform, "Text", tag, 26, new Color(0.45f, 0.28f, 0.05f));
            var size = chip.GameObject.AddComponent<LayoutElement>();
            // The 36 is the padding of both sides together: a text 100 wide gives a chip of 136
            // with 18 on either side.
            size.PreferredWidth = text.PreferredWidth + 36;
        }
    }

    private static void Images(RectTransform row)
    {
        var sliced = UiControls.Panel(row, "SlicedImage", new Vector2(150, 130), Pink);
        Place(sliced.RectTransform, 0, 0.5f, 75);
        UiControls.Label(sliced.Transform, "Text", "九宫格", 26, ColorContrast.TextOn(Pink, UiControls.Ink));

        // Each filled image over its empty track, so that what is filled reads as a share of the whole.
        var ringTrack = UiControls.Panel(row, "FilledImageTrack", new Vector2(130, 130), UiControls.Box, BuiltinSprites.Circle);
        ringTrack.Type = ImageType.Simple;
        // The track and the ring share centre and size, so they must be moved or resized together.
        // The track is created first to lie underneath.
        Place(ringTrack.RectTransform, 0, 0.5f, 235);
        var ring = UiControls.Panel(row, "FilledImage", new Vector2(130, 130), UiControls.Accent, BuiltinSprites.Circle);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // FillPulse writes this amount anew in each Update, so 0.7 holds only until its first one.
        ring.FillAmount = 0.7f;
        Place(ring.RectTransform, 0, 0.5f, 235);
        ring.GameObject.AddComponent<FillPulse>();

        // Plain rectangles: a filled image cuts its sprite without slicing it, which would squeeze rounded ends.
        var barTrack = UiControls.Panel(row, "BarImageTrack", new Vector2(120, 30), UiControls.Box);
        barTrack.Sprite = null;
        Place(barTrack.RectTransform, 0, 0.5f, 380);
        var bar = UiControls.Panel(row, "BarImage", new Vector2(120, 30), new Color(0.2f, 0.62f, 0.38f));
        bar.Sprite = null;
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.6f;
        Place(bar.RectTransform, 0, 0.5f, 380);

        var emoji = UiControls.Panel(row, "AspectImage", new Vector2(110, 130), Color.White, EmojiSprites.Get("joy"));
        emoji.Type = ImageType.Simple;
        emoji.PreserveAspect = true;
        Place(emoji.RectTransform, 0, 0.5f, 505);

        // The camera renders into this texture and the raw image shows it, so both must be given
        // the same instance. It is square like the image, which keeps the picture undistorted.
        var target = new RenderTexture(128, 128);
        var shotCam = new GameObject("Preview Camera").AddComponent<Camera>();
        shotCam.TargetTexture = target;
        shotCam.BackgroundColor = new Color(0.2f, 0.22f, 0.3f);
        shotCam.Transform.Position = new Vector3(30, 0, -4);
        var raw = UiElement.Create("RawImage", row, Vector2.Zero, new Vector2(130, 130));
        raw.GameObject.AddComponent<RawImage>().Texture = target;
        Place(raw, 1, 0.5f, -65);
    }

    private static void Bottom(RectTransform row)
    {
        // Four columns fill the width exactly, 4 × 66 + 3 × 12 = 300, and two rows take 2 × 66 +
        // 12 = 144 of the 150.
        var grid = UiElement.Create("Grid", row, Vector2.Zero, new Vector2(300, 150));
        Place(grid, 0, 0.5f, 150);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(66, 66);
        g.Spacing = new Vector2(12, 12);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 4;
        for (var i = 0; i < 8; i++)
        {
            // Over the eight cells red rises from 120 to 232 and green falls from 200 to 130, both
            // within a byte. A tenth cell would bring red to 264, which no longer fits.
            var colour = Color.FromBytes((byte)(120 + i * 16), (byte)(200 - i * 10), 230);
            var cell = UiControls.Panel(grid, $"Cell{i}", Vector2.Zero, colour);
            UiControls.Label(cell.Transform, "N", (i + 1).ToString(), 28, ColorContrast.TextOn(colour, UiControls.Ink));
        }

        var rich = UiControls.Label(row, "RichText",
            "富文本：<color=#e0457b>红色</color>、<color=#3b6cf0>蓝色</color>和<b>粗体</b>，长句会自动换行并居中对齐。", 26, UiControls.Ink);
        // The text starts 20 after the grid, which ends at 300.
        rich.RectTransform.OffsetMin = new Vector2(320, 0);
        rich.RectTransform.OffsetMax = new Vector2(-190, 0);
    }

    /// <summary>Anchors an element at the left (0) or right (1) of its row, vertically at <paramref name="y"/>, its centre <paramref name="x"/> from that edge.</summary>
    private static void Place(RectTransform rt, float side, float y, float x)
    {
        // Using one point for both anchors makes SizeDelta the element's true size, so it can be
        // passed on unchanged. At the right edge x has to be negative to stay inside the row.
        var a = new Vector2(side, y);
        rt.Set(a, a, new Vector2(x, 0), rt.SizeDelta);
    }

    /// <summary>Fades and shrinks the wheel's items with their distance from its centre.</summary>
    private sealed class WheelLook : Behaviour
    {
        protected override void LateUpdate()
        {
            var list = GetComponent<LoopListView>()!;
            // Refreshes the distances read below; without it they could lag behind this frame's
            // scrolling.
            list.UpdateAllShownItemSnapData();
            for (var i = 0; i < list.ShownItemCount; i++)
            {
                var item = list.GetShownItemByIndex(i)!;
                var d = MathF.Abs(item.DistanceWithViewPortSnapCenter);
                var text = item.GetComponentInChildren<Text>()!;
                // The centred item has alpha 1 and size 32, the next one at 60 has 0.7 and 29, and
                // the outer one at 120 has 0.4 and 26. Both values reach their lower limits at a
                // distance of 160.
                text.Color = UiControls.Ink.WithAlpha(Math.Clamp(1 - d / 200, 0.2f, 1));
                text.FontSize = Math.Clamp(32 - (int)MathF.Round(4 * d / 80), 24, 32);
            }
        }
    }

    /// <summary>Turns a filled image's amount round and round.</summary>
    private sealed class FillPulse : Behaviour
    {
        protected override void Update()
        {
            var image = GetComponent<Image>()!;
            // The sine is first brought into 0 to 1, so the amount swings between 0.15 and 1 and
            // the ring is never quite empty. One swing there and back takes 2π / 1.5, about 4.2 s.
            image.FillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(Time.Now * 1.5f));
        }
    }

    /// <summary>Moves its object gently up and down.</summary>
    [TemplateComponent]
    private sealed class Bob : Behaviour
    {
        private Vector3 start;

        protected override void Start() => start = Transform.Position;

        /// <summary>
        /// Offsets from the stored start, not from the current position, so the motion cannot creep
        /// away. It also means that a position set from elsewhere after Start is overwritten in the
        /// next Update.
        /// </summary>
        protected override void Update() => Transform.Position = start + new Vector3(0, 0.15f * MathF.Sin(Time.Now * 2), 0);
    }
}
