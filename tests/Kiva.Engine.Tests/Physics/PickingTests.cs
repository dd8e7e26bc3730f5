/*
 * Checks how a screen point is turned into a picked object and how mouse presses become callbacks
 * on colliders. Scene sets up a camera, a target and a side box, and simulated mouse state is
 * changed between steps so that each step sees one change. Clicks logs the callbacks in the order
 * they arrive, which the tests compare with the expected sequence.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Physics;

public class PickingTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    private SimulatedInput Mouse => t.Backend.SimulatedInput;

    /// <summary>A camera at z = -10 looking along +Z at a unit sphere "Target" at the origin and a box "Side" to its right.</summary>
    private (GameObject Target, GameObject Side, Camera Camera) Scene()
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var target = new GameObject("Target");
        target.AddComponent<SphereCollider>().Radius = 1f;
        target.AddComponent<Clicks>();
        var side = new GameObject("Side");
        side.Transform.Position = new Vector3(3, 0, 0);
        side.AddComponent<BoxCollider>();
        side.AddComponent<Clicks>();
        return (target, side, camera);
    }

    /// <summary>
    /// The camera looks straight along +Z through the origin, so the ray through this point meets
    /// the target head on.
    /// </summary>
    private Vector2 ScreenCentre => new(t.Engine.Screen.Width / 2f, t.Engine.Screen.Height / 2f);

    [Fact]
    public void ARayFromTheCameraPicksTheNearestColliderAndReportsWhereItEntered()
    {
        var (target, _, camera) = Scene();
        t.Step();
        Assert.True(Kiva.Engine.Physics.Pick(ScreenCentre, out var hit));
        Assert.Same(target, hit.GameObject);
        // The ray starts at z = -10 and enters the sphere of radius 1 at z = -1, where the surface
        // faces back at the camera.
        Assert.Equal(-1f, hit.Point.Z, 3);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
        Assert.Same(target, Kiva.Engine.Physics.ObjectUnder(ScreenCentre));

        // Projecting a world point on the near side of the box gives its pixel without assuming a
        // field of view or a screen size.
        var toSide = camera.WorldToScreenPoint(new Vector3(3, 0, -0.5f));
        Assert.Equal("Side", Kiva.Engine.Physics.ObjectUnder(new Vector2(toSide.X, toSide.Y))!.Name);
        Assert.Null(Kiva.Engine.Physics.ObjectUnder(new Vector2(5, 5)));
    }

    [Fact]
    public void PressAndReleaseOverOneObjectIsAClickAndReleasingElsewhereIsNot()
    {
        var (target, side, camera) = Scene();
        var clicks = target.GetComponent<Clicks>()!;
        t.Step();
        Mouse.MousePosition = ScreenCentre;
        Mouse.SetButton(0, true);
        t.Step();
        // Press and release need a step each; set both before one step and the button would end up
        // where it began, with no press to see.
        Mouse.SetButton(0, false);
        t.Step();
        Assert.Equal(["down", "up", "click"], clicks.Calls);

        clicks.Calls.Clear();
        Mouse.SetButton(0, true);
        t.Step();
        var over = camera.WorldToScreenPoint(new Vector3(3, 0, -0.5f));
        Mouse.MousePosition = new Vector2(over.X, over.Y);
        // The target still gets its "up" because the press began on it. The click is withheld, and
        // the side box hears nothing because it was never pressed.
        Mouse.SetButton(0, false);
        t.Step();
        Assert.Equal(["down", "up"], clicks.Calls);
        Assert.Empty(side.GetComponent<Clicks>()!.Calls);
    }

    [Fact]
    public void APressOverBlockingUiReachesNoCollider()
    {
        var (target, _, _) = Scene();
        var canvas = UiFixture.NewCanvas("Overlay");
        // The panel leaves only a strip of 100 at the bottom uncovered, so the screen centre lies
        // under it.
        var panel = UiElement.CreateStretched("Panel", canvas.RectTransform, left: 0, bottom: 100, right: 0, top: 0);
        panel.GameObject.AddComponent<Image>();
        t.Step();
        Mouse.MousePosition = ScreenCentre;
        Mouse.SetButton(0, true);
        t.Step();
        Mouse.SetButton(0, false);
        t.Step();
        Assert.Empty(target.GetComponent<Clicks>()!.Calls);
        Assert.Null(Kiva.Engine.Physics.ObjectUnder(ScreenCentre));

        panel.GameObject.SetActive(false);
        // No step runs in between, so hiding the panel must count for the very next query.
        Assert.Same(target, Kiva.Engine.Physics.ObjectUnder(ScreenCentre));
    }

    public sealed class Clicks : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void OnMouseDown() => Calls.Add("down");

        protected override void OnMouseUp() => Calls.Add("up");

        protected override void OnMouseUpAsButton() => Calls.Add("click");
    }
}
