/*
 * Exercises the singleton base classes: a plain lazily made one, a component that registers itself
 * in Awake, and one that creates its own GameObject on first read. Each test gets its own engine,
 * builds or loads objects in it, then compares Instance with the references it holds. Scene loads
 * and destruction matter most, since a static Instance can outlive the object it points to. The
 * last test covers the component that keeps its object across loads.
 */
using Infrastructure;
using KeshULib;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.@base;

public sealed class SingletonTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private sealed class Counted
    {
        /// <summary>
        /// Static, so it counts constructions for the whole test run; the expected 1 holds only
        /// while nothing but CountedSingleton creates a Counted.
        /// </summary>
        public static int Constructed;

        public Counted() => Constructed++;
    }

    private sealed class CountedSingleton : SingletonPersistent<Counted>;

    [Fact]
    public void Persistent_instance_is_made_once()
    {
        var first = CountedSingleton.Instance;
        Assert.Same(first, CountedSingleton.Instance);
        Assert.Equal(1, Counted.Constructed);
    }

    private sealed class Manager : SingletonMono<Manager>
    {
        /// <summary>
        /// Registration happens through the Instance setter, so a refused second instance surfaces
        /// as an exception inside Awake.
        /// </summary>
        protected override void Awake() => Instance = this;
    }

    [Fact]
    public void A_second_live_mono_singleton_throws_its_name_and_stays_unstored()
    {
        using var log = new LogCapture();
        var first = new GameObject("a").AddComponent<Manager>();
        var second = new GameObject("b").AddComponent<Manager>();

        // The exception from the second Awake goes to the log and does not reach the AddComponent
        // call, which is why second is still returned and alive.
        Assert.Contains("Manager must be singleton!", log.Messages(LogLevel.Exception).Single());
        Assert.Same(first, Manager.Instance);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void A_mono_singleton_waking_after_the_first_was_destroyed_takes_its_place()
    {
        var first = new GameObject("a").AddComponent<Manager>();
        EngineObject.DestroyImmediate(first.GameObject);
        // Destroying the component does not clear Instance: the stale reference is still returned
        // until another Manager wakes and replaces it.
        Assert.Same(first, Manager.Instance);

        var second = new GameObject("b").AddComponent<Manager>();
        Assert.Same(second, Manager.Instance);
    }

    private sealed class OnDemand : SingletonMonoNewGO<OnDemand>
    {
        public int Inits;

        public override void Init() => Inits++;
    }

    [Fact]
    public void On_demand_singleton_is_created_under_one_parent_and_renewed_after_a_scene_load()
    {
        var created = OnDemand.Instance;
        Assert.Equal("OnDemand", created.Name);
        Assert.Equal(SingletonMonoNewGO<OnDemand>.ParentName, created.Transform.Parent!.Name);
        Assert.Equal(1, created.Inits);
        Assert.Same(created, OnDemand.Instance);

        // The load destroys the created object, so the following read must notice the dead
        // reference and build a new one.
        engine.LoadScene("Next");
        Assert.False(created.IsAlive);
        var fresh = OnDemand.Instance;
        Assert.NotSame(created, fresh);
        Assert.True(fresh.IsAlive);
        Assert.Single(GameObject.FindObjectsOfType<OnDemand>());
        // Renewal must leave a single parent among the scene's roots, not one for each creation.
        Assert.Single(engine.Engine.Scenes.Active.GetRootGameObjects(), r => r.Name == "_NewGoManagers");
    }

    [Fact]
    public void On_demand_singleton_finds_one_the_scene_has()
    {
        // The component is placed while the scene is being built, before any read of Instance in
        // this test, so the getter should adopt it and create no parent object.
        engine.LoadScene("Placed", _ => new GameObject("placed").AddComponent<OnDemand>());
        var placed = GameObject.Find("placed")!.GetComponent<OnDemand>();
        Assert.Same(placed, OnDemand.Instance);
        Assert.Null(GameObject.Find("_NewGoManagers"));
    }

    [Fact]
    public void DestroySelf_takes_the_object_away_and_the_next_read_creates_another()
    {
        var created = OnDemand.Instance;
        created.DestroySelf();
        engine.Step();
        Assert.False(created.IsAlive);
        Assert.NotSame(created, OnDemand.Instance);
    }

    [Fact]
    public void Keep_alive_component_survives_scene_loads()
    {
        engine.LoadScene("First", _ =>
        {
            new GameObject("kept").AddComponent<DontDestroyGO>();
            // Serves as the control: it lacks the component, so its disappearance shows that the
            // second load really clears objects.
            new GameObject("dropped");
        });
        engine.LoadScene("Second");

        Assert.NotNull(GameObject.Find("kept"));
        Assert.Null(GameObject.Find("dropped"));
    }
}
