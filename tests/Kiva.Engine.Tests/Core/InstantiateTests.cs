/*
 * Checks what EngineObject.Instantiate copies from a prefab, what it redirects into the clone and
 * what it leaves alone. Each test builds a template under its own TestEngine, clones it, then
 * inspects both sides, because a faulty clone can damage the template as well. Wake order is read
 * from the static Recorder.Journal, which must be cleared before use.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Holds references in the shapes a clone has to handle: a plain field, an array, a list, a set
    /// and dictionary values, plus an event and a counter. Woken counts Awake calls, so it tells a
    /// sleeping template from a live clone.
    /// </summary>
    private sealed class Rig : Behaviour
    {
        public Transform? Hand;
        public Transform[] Bones = [];
        public List<GameObject> Parts = new();
        public HashSet<Transform> Marked = new();
        public Dictionary<string, Transform> ByName = new(StringComparer.OrdinalIgnoreCase);
        public GameObject? Outside;
        public EngineEvent Clicked = new();
        public int Woken;

        protected override void Awake() => Woken++;
    }

    [Fact]
    public void CloneReferencesPointIntoTheCloneAndOutsideReferencesStay()
    {
        using var t = new TestEngine();
        var outside = new GameObject("outside");
        var template = GameObject.CreatePrefab("Avatar");
        var hips = new GameObject("Hips", template.Transform);
        var hand = new GameObject("Hand", hips.Transform);
        hand.Transform.LocalPosition = new Vector3(1, 2, 3);
        var rig = template.AddComponent<Rig>();
        rig.Hand = hand.Transform;
        rig.Bones = [hips.Transform, hand.Transform];
        rig.Parts.Add(hips);
        rig.Marked.Add(hand.Transform);
        rig.ByName["Hand"] = hand.Transform;
        // This object is not under the template, so the clone must share it rather than copy it.
        rig.Outside = outside;
        rig.Clicked.AddListener(() => { });
        // Components added to a prefab do not wake; only the instance does.
        Assert.Equal(0, rig.Woken);

        var clone = EngineObject.Instantiate(template);
        var cloneRig = clone.GetComponent<Rig>()!;
        var cloneHand = clone.Transform.Find("Hips/Hand")!;

        Assert.Equal("Avatar(Clone)", clone.Name);
        Assert.Same(cloneHand, cloneRig.Hand);
        Assert.Equal([clone.Transform.Find("Hips")!, cloneHand], cloneRig.Bones);
        Assert.NotSame(rig.Bones, cloneRig.Bones);
        Assert.Same(clone.Transform.Find("Hips")!.GameObject, cloneRig.Parts[0]);
        Assert.Equal([cloneHand], cloneRig.Marked);
        Assert.NotSame(rig.Marked, cloneRig.Marked);
        // The key was stored as "Hand", so this lookup succeeds only if the clone's dictionary
        // ignores case too.
        Assert.Same(cloneHand, cloneRig.ByName["hand"]);
        Assert.Same(outside, cloneRig.Outside);
        // The listener belongs to the template's event and is not carried over.
        Assert.Equal(0, cloneRig.Clicked.ListenerCount);
        Assert.Equal(new Vector3(1, 2, 3), cloneHand.LocalPosition);
        Assert.Equal(1, cloneRig.Woken);
        Assert.Equal(0, rig.Woken);
        // Redirecting the clone's references must not touch the template's own.
        Assert.Same(rig.Hand, hand.Transform);
    }

    [Fact]
    public void InstantiatedUnderAParentKeepsLocalValuesAndWakesTheWholeHierarchyTogether()
    {
        using var t = new TestEngine();
        Recorder.Journal.Clear();
        var template = GameObject.CreatePrefab("T");
        template.AddComponent<Recorder>();
        new GameObject("child", template.Transform).AddComponent<Recorder>();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Empty(Recorder.Journal);
        var clone = EngineObject.Instantiate(template, parent.Transform);
        // The template's local offset is kept under the new parent: 10 + 1 = 11. Keeping the world
        // position instead would give 1.
        Assert.Equal(new Vector3(11, 0, 0), clone.Transform.Position);
        // Each object finishes Awake and OnEnable before the next begins, parent first. Only the
        // root's name gains "(Clone)".
        Assert.Equal(["T(Clone).Awake", "T(Clone).OnEnable", "child.Awake", "child.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void CloningDerivedTransformsLeavesTheOriginalsChildrenInPlace()
    {
        using var t = new TestEngine();
        var template = GameObject.CreatePrefab("Cell");
        template.AddComponent<Kiva.Engine.UI.RectTransform>();
        var icon = new GameObject("Icon", template.Transform);
        icon.AddComponent<Kiva.Engine.UI.RectTransform>();
        new GameObject("Badge", icon.Transform).AddComponent<Kiva.Engine.UI.RectTransform>();

        var first = EngineObject.Instantiate(template);
        // The second clone matters: had the first one taken the template's children instead of
        // copying them, this one would come out without its Icon.
        var second = EngineObject.Instantiate(template);

        Assert.NotNull(template.Transform.Find("Icon/Badge"));
        Assert.NotNull(first.Transform.Find("Icon/Badge"));
        Assert.NotNull(second.Transform.Find("Icon/Badge"));
        Assert.NotSame(first.Transform.Find("Icon"), template.Transform.Find("Icon"));
    }
}
