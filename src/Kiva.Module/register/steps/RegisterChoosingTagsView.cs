using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>
/// The tags step's page: eighteen tag toggles on scrolling pages, the step's own notice, and the falling-tags
/// show: copies of the chosen tags drop onto a rod that breaks and let them fall into a widening hole.
/// </summary>
[TemplateComponent]
public sealed class RegisterChoosingTagsView : RegisterBaseView
{
    public new const int Step = 4;
    public const string PREFAB_PATH = "Prefabs/Register/register_choosing_tags_view";
    public const float HoleScale = 1.6f;
    private const float FlingSpeed = 300f;

    public FixedJoint2D? rodJoint;
    public Transform? holeParentTransform;
    public CanvasGroup? textCanvasGroup;
    public CanvasGroup? tagsPage;
    public Transform? fallingTagsParent;
    public GameObject? rodTemplate;
    public GameObject? toastObject;
    public Button? nextButton;
    public ScrollRect? scrollRect;
    public GameObject[] pageObjects = [];
    public MemberTag[] memberTags = [];

    /// <summary>The show's gravity in canvas units per second², scaled to the screen when the show starts.</summary>
    public Vector2 gravity = new(0, -1600);

    public Action<MemberTag>? onValueChangedHandler;

    private GameObject? bottomRod;
    private readonly List<Toggle> tagToggles = new();
    private Vector2? gravityBefore;
    private float? pageTarget;
    private bool wasDragging;

    protected override void Start()
    {
        base.Start();
        if (holeParentTransform is not null) holeParentTransform.LocalScale = Vector3.One;
        foreach (var page in pageObjects)
        foreach (var toggle in page.GetComponentsInChildren<Toggle>(true))
        {
            tagToggles.Add(toggle);
            toggle.OnValueChanged.AddListener(_ => OnValueChangedHandler(toggle));
        }
        BindNextButton(nextButton);
    }

    protected override void OnDestroy()
    {
        if (gravityBefore is { } g) Physics2D.Gravity = g;
        onValueChangedHandler = null;
        onNextButtonHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }

    public void OnValueChangedHandler(Toggle toggle)
    {
        if (onValueChangedHandler is not null && memberTags.LastOrDefault(m => m.Alive() && m.tagObject == toggle.GameObject) is { } tag)
            onValueChangedHandler(tag);
        if (!toggle.IsOn) return;
        Tween.KillAll(toggle.Transform);
        Tween.Sequence()
            .Append(toggle.Transform.TweenScale(1.04f, 0.25f).SetEase(Ease.InQuad))
            .Append(toggle.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad))
            .SetTarget(toggle.Transform);
    }

    /// <summary>The page as a visit starts: the chosen tags on, every tag body still, a fresh rod, the pages shown.</summary>
    public void InitView(string[] slots)
    {
        base.InitView(Step);
        if (holeParentTransform is not null) holeParentTransform.LocalScale = Vector3.One;
        foreach (var tag in memberTags.Where(m => m.Alive()))
        {
            if (tag.GetComponent<Rigidbody2D>() is { } body) body.IsKinematic = true;
            foreach (var c in tag.GetComponents<Collider2D>()) c.Enabled = false;
        }
        foreach (var id in slots.Where(s => !string.IsNullOrEmpty(s)))
            if (memberTags.FirstOrDefault(m => m.Alive() && m.tag_id == id)?.Toggle is { } toggle) toggle.IsOn = true;
        DestroyBottomRod();
        if (rodTemplate.Alive())
        {
            if (rodTemplate!.ActiveSelf) rodTemplate.SetActive(false);
            bottomRod = Instantiate(rodTemplate, rodTemplate.Transform.Parent);
            bottomRod.SetActive(true);
        }
        ShowTagsPage(0);
    }

    public void ShowTagsPage(float duration) => SetTagsPage(true, duration);

    public void HideTagsPage(float duration) => SetTagsPage(false, duration);

    public void DestroyBottomRod()
    {
        if (bottomRod.Alive()) DestroyImmediate(bottomRod!);
        bottomRod = null;
        DestroyFallingTags();
    }

    public void DestroyFallingTags()
    {
        if (fallingTagsParent is null) return;
        for (var i = fallingTagsParent.ChildCount - 1; i >= 0; i--)
        {
            var child = fallingTagsParent.GetChild(i).GameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>The step's own notice: shown fully opaque, faded out over 2 s, then hidden.</summary>
    public void ShowToast()
    {
        if (!toastObject.Alive()) return;
        Tween.KillAll(toastObject!);
        toastObject!.SetActive(true);
        var group = toastObject.GetComponent<CanvasGroup>() ?? toastObject.AddComponent<CanvasGroup>();
        Tween.KillAll(group);
        group.Alpha = 1;
        group.TweenFade(0, 2f).OnComplete(() =>
        {
            if (toastObject.Alive()) toastObject.SetActive(false);
        });
    }

    /// <summary>The tag pages have come to rest: both velocity components under 1 and no page being turned to.</summary>
    public bool IsScrollingTagsEnd() =>
        scrollRect is null || (pageTarget is null && (int)scrollRect.Velocity.X == 0 && (int)scrollRect.Velocity.Y == 0);

    public void ShowOrHideNextButton(bool interactable)
    {
        if (nextButton.Alive()) nextButton!.Interactable = interactable;
    }

    public void SetScrollRectStatus(bool shown)
    {
        if (scrollRect.Alive()) scrollRect!.GameObject.SetActive(shown);
    }

    /// <summary>
    /// Drops copies of the chosen tags in three columns onto the rod (which holds 800, or 400 for a single tag
    /// of mass 100) while the hole widens to 1.6.
    /// </summary>
    public void FallingTags(string[] slots, int count)
    {
        DestroyFallingTags();
        if (holeParentTransform is not null)
        {
            holeParentTransform.LocalScale = Vector3.One;
            holeParentTransform.TweenScale(HoleScale, 1f);
        }
        var breakForce = count == 1 ? 400f : 800f;
        if (rodJoint is not null) rodJoint.BreakForce = breakForce;
        if (bottomRod?.GetComponent<FixedJoint2D>() is { } rod) rod.BreakForce = breakForce;
        UseShowGravity();
        var random = new Random();
        var i = 0;
        foreach (var id in slots.Where(s => !string.IsNullOrEmpty(s)))
        {
            if (memberTags.FirstOrDefault(m => m.Alive() && m.tag_id == id) is not { } tag || fallingTagsParent is null) continue;
            var copy = Instantiate(tag.tagObject, fallingTagsParent, worldPositionStays: false);
            if (copy.GetComponent<Toggle>() is { } toggle) DestroyImmediate(toggle);
            foreach (var c in copy.GetComponents<Collider2D>()) c.Enabled = true;
            var body = copy.GetComponent<Rigidbody2D>() ?? copy.AddComponent<Rigidbody2D>();
            body.IsKinematic = false;
            body.Mass = 10;
            body.AddRelativeForce(new Vector2(0, -random.Next(10, 1000)));
            int column;
            if (count == 1)
            {
                body.Mass = 100;
                column = 1;
            }
            else if (count == 2)
            {
                column = i == 0 ? 0 : 2;
            }
            else
            {
                column = i % 3;
            }
            copy.Transform.LocalPosition = new Vector3((column - 1) * 200, 100 + 50 * i, 0);
            var angle = column switch
            {
                1 => random.Next(-10, 11),
                2 => random.Next(10, 31),
                _ => random.Next(-30, -9),
            };
            copy.Transform.LocalRotation = MathX.Euler(new Vector3(0, 0, angle));
            i++;
        }
    }

    /// <summary>The pages come to rest whole: a fling turns to the next page its way, a slow drag to the nearest.</summary>
    protected override void LateUpdate()
    {
        if (scrollRect is null || pageObjects.Length < 2) return;
        var last = pageObjects.Length - 1;
        if (scrollRect.Dragging)
        {
            wasDragging = true;
            pageTarget = null;
            return;
        }
        if (wasDragging)
        {
            wasDragging = false;
            var at = scrollRect.HorizontalNormalizedPosition * last;
            var fling = scrollRect.Velocity.X;
            var page = MathF.Abs(fling) < FlingSpeed ? MathF.Round(at) : fling < 0 ? MathF.Ceiling(at) : MathF.Floor(at);
            pageTarget = Math.Clamp(page, 0, last) / last;
        }
        if (pageTarget is not { } target) return;
        scrollRect.StopMovement();
        var now = float.Lerp(scrollRect.HorizontalNormalizedPosition, target, 1 - MathF.Exp(-14 * Time.DeltaTime));
        if (MathF.Abs(now - target) < 0.002f)
        {
            now = target;
            pageTarget = null;
        }
        scrollRect.HorizontalNormalizedPosition = now;
    }

    private void SetTagsPage(bool shown, float duration)
    {
        foreach (var toggle in tagToggles) toggle.Enabled = shown;
        FadeCanvasGroup(tagsPage, shown ? 1 : 0, duration, 0);
        FadeCanvasGroup(textCanvasGroup, shown ? 1 : 0, duration, 0);
    }

    /// <summary>The show's gravity, in screen pixels like the falling copies; the former gravity returns with the page.</summary>
    private void UseShowGravity()
    {
        gravityBefore ??= Physics2D.Gravity;
        Physics2D.UnitsPerMeter = 100;
        Physics2D.Gravity = gravity * (canvas?.ScaleFactor ?? 1);
    }
}
