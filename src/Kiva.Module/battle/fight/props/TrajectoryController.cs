/*
 * Previews a throw with spheres that Start clones once from a template and UpdateSphere then moves
 * along the arc for a given launch velocity. Show and Hide switch the row, and while it is shown
 * Update repaints the spheres and draws the countdown from the left prop panel's remaining time.
 * The panel's cooling state and the collision flag from SetMaterial together choose the material
 * in Look.
 */
using System.Globalization;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Battle.Fight;

/// <summary>
/// The local player's aim preview: a short row of shrinking spheres on the analytic arc of the throw from this
/// object's position, and a cool-down ring with the seconds left while the local prop cools.
/// </summary>
[TemplateComponent]
public sealed class TrajectoryController : Behaviour
{
    public static TrajectoryController? instance;

    public GameObject? _sphereParent;
    public GameObject? _sphereTemplate;
    public int _sphereCount = 5;
    public float _maxSphereScale = 0.04f;
    public float _timeSpace = 0.015f;
    public Material? _materialActive;
    public Material? _materialUnctive;
    public GumloInfoController? _gumloInfoLeft;
    public GameObject? _trajectoryCountDown;
    public Image? _trajectoryCountDownImage;
    public Text? _trajectoryCountDownText;

    /// <summary>
    /// Empty until Start has run, so an earlier UpdateSphere moves nothing.
    /// </summary>
    public Transform[] _sphereList = [];
    public float _sphereTimeStamp;
    public bool _oldIsCooling;
    public bool _isCollide;
    public bool isShow;

    private bool Cooling => _gumloInfoLeft is { isCooling: true };

    protected override void Start()
    {
        instance = this;
        // Hiding comes with Start, so a Show called before it is undone.
        Hide();
        CreateSpheres();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show()
    {
        _sphereParent?.SetActive(true);
        isShow = true;
    }

    public void Hide()
    {
        _sphereParent?.SetActive(false);
        // Update returns early while hidden and would leave the ring on screen, so it is switched
        // off here.
        _trajectoryCountDown?.SetActive(false);
        isShow = false;
    }

    /// <summary>Sphere i sits where a mass of 1 launched with <paramref name="velocity"/> is after (2 + i) time steps.</summary>
    public void UpdateSphere(Vector3 velocity)
    {
        var origin = Transform.Position;
        var g = Physics.Gravity.Length();
        for (var i = 0; i < _sphereList.Length; i++)
        {
            // With the default step of 0.015 s, five spheres stand at 0.03, 0.045, 0.06, 0.075 and
            // 0.09 s of flight.
            _sphereTimeStamp = (2 + i) * _timeSpace;
            var t = _sphereTimeStamp;
            var sphere = _sphereList[i];
            // Gravity enters as a length and is taken to pull straight down the Y axis. With g =
            // 10 and an upward speed of 5, the sphere at 0.03 s rises 0.15 - 0.0045 = 0.1455. Z
            // stays the sphere's own, so the arc is flat.
            sphere.Position = new Vector3(origin.X + velocity.X * t, origin.Y + velocity.Y * t - 0.5f * g * t * t, sphere.Position.Z);
            Look(sphere);
        }
    }

    public void SetMaterial(bool isActive, bool isCollide)
    {
        // Only records the flag; the spheres change at the next Look, from Update or UpdateSphere.
        _isCollide = isCollide;
        Debugger.Log("设置材质" + (isCollide ? "True" : "False"));
    }

    protected override void Update()
    {
        if (!isShow) return;
        var left = _gumloInfoLeft?.remaingDuration ?? 0;
        // Below about half a tenth of a second the text would round to "0", so the ring goes
        // first. A true value also proves the panel exists, which the null-forgiving access below
        // relies on.
        var ring = left != 0 && left > 0.05f;
        _trajectoryCountDown?.SetActive(ring);
        if (ring)
        {
            var full = _gumloInfoLeft!.Duration;
            if (_trajectoryCountDownImage is not null) _trajectoryCountDownImage.FillAmount = full > 0 ? Math.Clamp(left / full, 0f, 1f) : 0f;
            if (_trajectoryCountDownText is not null) _trajectoryCountDownText.Value = Tenths(left);
        }
        // Cooling can end while the aim is still, without any UpdateSphere call, so the material
        // is chosen again every frame.
        foreach (var sphere in _sphereList) Look(sphere);
        _oldIsCooling = Cooling;
    }

    /// <summary>Seconds to the nearest tenth, halves to the even tenth, in the shortest form ("1.2", "2").</summary>
    public static string Tenths(float seconds) =>
        (Math.Round(seconds * 10.0, MidpointRounding.ToEven) / 10.0).ToString(CultureInfo.InvariantCulture);

    private void CreateSpheres()
    {
        if (_sphereTemplate is null || _sphereParent is null) return;
        _sphereTemplate.Transform.LocalScale = new Vector3(_maxSphereScale);
        var list = new List<Transform>();
        var scale = _maxSphereScale;
        // Each sphere loses 15% of the largest scale: 0.04, 0.034, 0.028, 0.022, 0.016. The scale
        // test ends the row after seven spheres, however high _sphereCount is, before a size turns
        // negative.
        for (var i = 0; i < _sphereCount && scale > 0; i++)
        {
            var sphere = EngineObject.Instantiate(_sphereTemplate, _sphereParent.Transform);
            sphere.SetActive(true);
            sphere.Transform.LocalPosition = Vector3.Zero;
            sphere.Transform.LocalScale = new Vector3(scale);
            list.Add(sphere.Transform);
            Look(sphere.Transform);
            scale -= 0.15f * _maxSphereScale;
        }
        _sphereList = [.. list];
    }

    private void Look(Transform sphere)
    {
        // A sphere without a MeshRenderer on its own object is passed over.
        if (sphere.GameObject.GetComponent<MeshRenderer>() is { } r)
            r.Material = Cooling || _isCollide ? _materialUnctive : _materialActive;
    }
}
