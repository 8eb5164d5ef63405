/*
 * Covers the life of objects in a scene: deferred destruction, waking and switching on and off,
 * prefabs and clones, transforms, and scene changes. The constructor resets the engine loop and
 * empties Probe.Events before each test, because that list is static and the engine state is
 * shared by the process. Probe writes its callbacks into the list as text, which tests check for
 * order and content; Counter only counts, for the test that measures allocation.
 * EngineObject.Destroy and scene loads take effect when a frame runs, so those tests run the loop
 * between request and check.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class SceneModelTests
{
    private sealed class Probe : Behaviour
    {
        public static List<string> Events { get; } = new();

        public Probe? Partner;

        /// <summary>
        /// The partner is read at the moment of waking, so the text shows whether the field was
        /// already set by then.
        /// </summary>
        protected override void Awake() => Events.Add($"Awake {Name} partner={Partner?.Name ?? "none"}");

        protected override void OnEnable() => Events.Add($"OnEnable {Name}");

        protected override void OnDisable() => Events.Add($"OnDisable {Name}");

        protected override void OnDestroy() => Events.Add($"OnDestroy {Name}");
    }

    public SceneModelTests()
    {
        EngineLoop.Reset(new FixedStepClock());
        Probe.Events.Clear();
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var parent = new GameObject("parent");
        var child = parent.CreateChild("child");
        var grandchild = child.CreateChild("grandchild");
        var probe = grandchild.AddComponent<Probe>();
        EngineLoop.Current.RunFrame();

        EngineObject.Destroy(parent);
        // Destroy has only marked the object: the engine's == still treats it as live until the
        // frame has run.
        Assert.True(parent != null);
        Assert.False(probe.IsDestroyed);
        EngineLoop.Current.RunFrame();

        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(grandchild == null);
        Assert.True(probe == null);
        // Only the grandchild carries a Probe, so one OnDisable and one OnDestroy show that
        // destruction went down two levels and ran once.
        Assert.Equal(new[] { "Awake grandchild partner=none", "OnEnable grandchild", "OnDisable grandchild", "OnDestroy grandchild" }, Probe.Events);
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Inactive_objects_defer_awake_until_first_activation()
    {
        var parent = new GameObject("parent", active: false);
        var probe = parent.CreateChild("child").AddComponent<Probe>();
        Assert.Empty(Probe.Events);
        Assert.False(probe.GameObject.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake child partner=none", "OnEnable child" }, Probe.Events);
        parent.SetActive(false);
        Assert.Equal("OnDisable child", Probe.Events[^1]);
        // The child is now off through its parent; the search skips it unless inactive objects are
        // asked for.
        Assert.NotNull(parent.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Probe>());
    }

    [Fact]
    public void Prefab_fields_are_set_before_awake_and_clones_point_at_their_own_objects()
    {
        var prefab = new Prefab("pair", root =>
        {
            var a = root.CreateChild("a").AddComponent<Probe>();
            var b = root.CreateChild("b").AddComponent<Probe>();
            // This is set after AddComponent, yet Awake has to see it, so waking must be held back
            // until the builder returns.
            a.Partner = b;
        });
        var first = prefab.Instantiate();
        Assert.Contains("Awake a partner=b", Probe.Events);

        // Cloning the live object must map Partner from first's b to the clone's b; a plain copy
        // of the reference would fail both checks below.
        var clone = EngineObject.Instantiate(first);
        var cloneA = clone.Transform.Find("a")!.GameObject.GetComponent<Probe>()!;
        var cloneB = clone.Transform.Find("b")!.GameObject.GetComponent<Probe>()!;
        Assert.Same(cloneB, cloneA.Partner);
        Assert.NotSame(first.Transform.Find("b")!.GameObject.GetComponent<Probe>(), cloneA.Partner);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_placement_as_asked()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), kept.Transform.Position);
        // The parent's scale is 2, so the kept child's local scale has to become 0.5 for its world
        // scale to stay 1.
        AssertNear(Vector3.One, kept.Transform.LossyScale);

        var local = new GameObject("local");
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // +x in the parent is -z in the world after a 90° turn about y, scaled by 2.
        AssertNear(new Vector3(10, 0, -2), local.Transform.Position);
        // An object's own position is the origin of its local space, so the inverse gives zero and
        // the sum is (1, 0, 0).
        AssertNear(new Vector3(1, 0, 0), local.Transform.InverseTransformPoint(local.Transform.Position) + new Vector3(1, 0, 0));
    }

    [Fact]
    public void Euler_angles_round_trip_and_look_at_faces_the_target_about_the_up_axis()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(30, 45, 60);
        AssertNear(new Vector3(30, 45, 60), t.EulerAngles, 1e-3f);

        t.EulerAngles = Vector3.Zero;
        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, t.Forward);
        AssertNear(Vector3.UnitY, t.Up);

        t.Rotate(Vector3.UnitY, 90, Space.World);
        AssertNear(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Survivors_stay_across_a_scene_change_and_the_old_scene_reports_unloaded()
    {
        var loop = EngineLoop.Current;
        // Registration order gives the index that LoadScene takes: first is 0 and second is 1.
        SceneManager.Register(new SceneDefinition("first", (_, _) => new GameObject("scenery").AddComponent<Probe>()));
        SceneManager.Register(new SceneDefinition("second", (_, _) => { }));
        SceneManager.LoadScene(0);
        loop.RunFrame();
        var survivor = new GameObject("survivor");
        var survivorProbe = survivor.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(survivor);
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);

        SceneManager.LoadScene(1);
        loop.RunFrame();

        Assert.Equal(new[] { "first" }, unloaded);
        Assert.True(survivorProbe != null);
        Assert.Contains("OnDestroy scenery", Probe.Events);
        Assert.Equal("second", SceneManager.ActiveScene.Name);
        // Two probes were made; the scenery's went with its scene, so a single one found is the
        // survivor's.
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var loop = EngineLoop.Current;
        SceneManager.Register(new SceneDefinition("boot", (_, _) => { }));
        // The last delegate runs on the worker and its result reaches the builder as prepared,
        // used here as the object's name.
        SceneManager.Register(new SceneDefinition("main", (_, prepared) => new GameObject((string)prepared!), _ => "built from worker"));
        var op = SceneManager.LoadSceneAsync(1)!;
        op.AllowSceneActivation = false;
        // The preparation runs on a worker thread: wait for it to finish, then the load takes it up in a frame.
        Assert.True(op.WaitForPreparation(LoopWaits.Guard));
        loop.RunUntil(() => op.IsReadyToActivate, 5);
        Assert.True(op.IsReadyToActivate);
        loop.RunFrames(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);

        op.AllowSceneActivation = true;
        loop.RunUntil(() => op.IsDone, 5);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(GameObject.Find("built from worker"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// These callbacks run inside the allocation measurement, so they must not allocate; recording
    /// text as Probe does would make the measured bytes non-zero.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Enables;
        public int Disables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Switching_an_object_with_behaviours_and_children_off_and_on_makes_nothing_and_reaches_them_all()
    {
        var root = new GameObject("swallowed item");
        var own = root.AddComponent<Counter>();
        var child = root.CreateChild("part").AddComponent<Counter>();
        var grandchild = child.GameObject.CreateChild("decal").AddComponent<Counter>();
        root.SetActive(false);
        root.SetActive(true); // the pooled snapshots exist after this

        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Adding the component gives 1 enable, the first off-and-on makes it 1 disable and 2
        // enables, and ten more rounds give 11 and 12.
        foreach (var c in new[] { own, child, grandchild })
            Assert.Equal((11, 12), (c.Disables, c.Enables));
    }

    [Fact]
    public void Preparing_a_prefab_builds_it_once_on_an_object_that_never_wakes_and_is_gone_at_once()
    {
        var builds = 0;
        GameObject? built = null;
        var prefab = new Prefab("pair", root =>
        {
            builds++;
            built = root;
            root.CreateChild("a").AddComponent<Probe>();
        });

        prefab.Prepare();

        Assert.Equal(1, builds);
        // No frame has run since Prepare, so the object was destroyed at once, not deferred as
        // with EngineObject.Destroy.
        Assert.True(built!.IsDestroyed);
        Assert.Empty(Probe.Events); // no Awake, OnEnable or OnDestroy: nothing in it ever woke
        var copy = prefab.Instantiate();
        // Instantiate runs the builder again rather than copying the prepared object.
        Assert.Equal(2, builds);
        Assert.Contains("Awake a partner=none", Probe.Events);
        Assert.False(copy.IsDestroyed);
    }
}
