/*
 * Measures the opened square in viewport coordinates, where 0 to 1 spans the screen and Y grows
 * upwards. Plates turns the visible images under a UI part into screen extents, and HeadTop
 * projects the top of an avatar's meshes. The test holds one against the other for names and
 * checks the plates of active parts against the side margins.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.UI.HomePage;

namespace Kiva.Module.Tests.home.page;

/// <summary>Where the avatars' info UI stands on screen: names above the heads, every plate inside the margins.</summary>
public sealed class SquareInfoUiTests
{
    /// <summary>
    /// Images with an alpha of 0.02 or less are left out, as nobody sees them reach over an edge.
    /// </summary>
    private static IEnumerable<(float Bottom, float Left, float Right)> Plates(Camera cam, Component part) =>
        part.GetComponentsInChildren<Image>().Where(i => i.Color.A > 0.02f).Select(i =>
        {
            var vp = ((RectTransform)i.Transform).GetWorldCorners().Select(c => cam.WorldToViewportPoint(c)).ToArray();
            return (vp.Min(v => v.Y), vp.Min(v => v.X), vp.Max(v => v.X));
        });

    /// <summary>The top of the avatar standing at rest (its meshes as modelled), where its clips start and end.</summary>
    private static float HeadTop(Camera cam, RolePropertySetting avatar)
    {
        // Uses the shared mesh bounds and not the current pose, so a playing clip does not move
        // the limit.
        var bounds = avatar.GetComponentsInChildren<SkinnedMeshRenderer>()
            .Select(r => r.SharedMesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix)).ToArray();
        var top = bounds.Max(b => b.Max.Y);
        return cam.WorldToViewportPoint(avatar.Transform.Position with { Y = top }).Y;
    }

    [Fact]
    public void Names_stand_above_the_heads_and_no_label_or_bubble_reaches_into_the_side_margins()
    {
        using var rig = new SquareRig();
        rig.Open();
        rig.Frames(3);
        var cam = Camera.Main!;

        foreach (var avatar in rig.Controller.RoleSettings)
        {
            var name = avatar.NameText!.GetComponentInParent<AdjustUICom>()!;
            var plates = Plates(cam, name).ToArray();
            // Needed because Assert.All passes on an empty list.
            Assert.NotEmpty(plates);
            Assert.All(plates, p => Assert.True(p.Bottom > HeadTop(cam, avatar), avatar.NameText.Value + "'s name covers the head"));
        }
        var parts = EngineObject.FindObjectsOfType<AdjustUICom>().Where(p => p.roleTarget is not null && p.GameObject.ActiveInHierarchy);
        Assert.All(parts.SelectMany(p => Plates(cam, p)), p =>
        {
            Assert.InRange(p.Left, AdjustUICom.ScreenMargin - 0.002f, 1);
            Assert.InRange(p.Right, 0, 1 - AdjustUICom.ScreenMargin + 0.002f);
        });
    }
}
