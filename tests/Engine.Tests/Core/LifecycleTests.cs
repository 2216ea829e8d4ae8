/*
 * Pins down when and in what order the engine calls a component's Awake, OnEnable, Start, Update,
 * OnDisable and OnDestroy. Probe components write "label.Callback" entries to the static
 * Probe.Journal, and many tests compare that list with the expected sequence. Inside tw.Build,
 * waking is held back until the lambda returns; outside it, AddComponent on an active object wakes
 * the component at once, while Start and Update wait for tw.Step. Tests that care about later
 * events clear the journal first. Others cover destruction, prefab instances and the lookup
 * methods.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>
/// The journal is static, so test classes that use it share this collection, which keeps xUnit from
/// running them in parallel.
/// </summary>
[Collection("journal")]
public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld tw = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this drops entries left by the previous one.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// The label is set after AddComponent. Outside Build, Awake and OnEnable have already been
    /// recorded under the default label by then; inside Build the label arrives in time for them.
    /// </summary>
    private static T Add<T>(string objectName, string label) where T : Probe, new()
    {
        var p = new GameObject(objectName).AddComponent<T>();
        p.label = label;
        return p;
    }

    [Fact]
    public void Built_objects_are_all_awake_and_enabled_before_any_start_and_start_precedes_update()
    {
        tw.Build(() =>
        {
            Add<Probe>("a", "a");
            Add<Probe>("b", "b");
            return 0;
        });
        // nothing ran inside the build before it finished wiring: Awake comes after the lambda
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Probe.Journal);
        // The first frame runs both Starts before either Update, so b is started by the time a
        // first updates.
        tw.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" },
            Probe.Journal);
    }

    [Fact]
    public void Build_wiring_is_visible_in_awake()
    {
        string? seen = null;
        // Had Awake run inside AddComponent, report would still be null and seen would stay null.
        tw.Build(() =>
        {
            var p = new GameObject("x").AddComponent<AwakeReader>();
            p.configured = "wired";
            p.report = v => seen = v;
            return p;
        });
        Assert.Equal("wired", seen);
    }

    /// <summary>
    /// Hands its configured value out from Awake, which reveals whether the fields were set by
    /// then.
    /// </summary>
    private sealed class AwakeReader : Behaviour
    {
        public string configured = "";
        public Action<string>? report;
        protected internal override void Awake() => report?.Invoke(configured);
    }

    [Fact]
    public void Execution_order_sorts_start_and_update_across_types()
    {
        tw.Build(() =>
        {
            // Creation runs opposite to the expected order, so creation order alone could not pass
            // the test.
            Add<LateProbe>("late", "late");
            Add<Probe>("mid", "mid");
            Add<EarlyProbe>("early", "early");
            return 0;
        });
        // Drops the Awake and OnEnable entries, leaving the Start and Update order to compare.
        Probe.Journal.Clear();
        tw.Step();
        Assert.Equal(new[] { "early.Start", "mid.Start", "late.Start", "early.Update", "mid.Update", "late.Update" }, Probe.Journal);
    }

    [Fact]
    public void Behaviours_switched_back_on_rejoin_the_update_pass_in_creation_order()
    {
        var probes = new Probe[5];
        for (var i = 0; i < probes.Length; i++) probes[i] = Add<Probe>("o" + i, "o" + i);
        tw.Step();
        // switched off and on in scrambled order, several rounds, as a pool does with its instances
        int[][] rounds = [[3, 1], [0, 4, 2], [4, 0], [2]];
        foreach (var off in rounds)
        {
            foreach (var i in off) probes[i].gameObject.SetActive(false);
            // A frame passes without the switched-off probes, so they really have to rejoin the
            // pass afterwards.
            tw.Step();
            // Switches them back on in reverse: after [3, 1] probe 1 comes first, after [0, 4, 2]
            // it is 2, 4, 0. The Update order must not follow this.
            for (var k = off.Length - 1; k >= 0; k--) probes[off[k]].gameObject.SetActive(true);
            Probe.Journal.Clear();
            tw.Step();
            Assert.Equal(new[] { "o0.Update", "o1.Update", "o2.Update", "o3.Update", "o4.Update" }, Probe.Journal.Where(e => e.EndsWith(".Update")));
        }
    }

    [Fact]
    public void Component_on_inactive_object_wakes_on_first_activation_only()
    {
        var go = new GameObject("hidden");
        // The object is hidden before the component is added; otherwise Awake would run at once.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        tw.Step();
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        tw.Step();
        // The second round gives OnDisable and OnEnable but no further Awake or Start. No step
        // follows, so there is no second Update either.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.OnDisable", "p.OnEnable" }, Probe.Journal);
        Assert.True(p.isActiveAndEnabled);
    }

    [Fact]
    public void Disabled_component_is_awake_but_not_started_until_enabled()
    {
        var p = Add<Probe>("x", "p");
        p.enabled = false;
        // Two frames pass without a Start. Enabling brings OnEnable at once, and Start follows in
        // the next frame, just before the first Update.
        tw.Step(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, Probe.Journal);
        p.enabled = true;
        tw.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update" }, Probe.Journal);
    }

    [Fact]
    public void SetActive_cascades_through_children_but_respects_their_own_flags()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        var grandchild = new GameObject("grand", child.transform);
        var off = new GameObject("off", root.transform);
        off.SetActive(false);
        child.AddComponent<Probe>().label = "child";
        grandchild.AddComponent<Probe>().label = "grand";
        off.AddComponent<Probe>().label = "off";
        Probe.Journal.Clear();

        // The off object was already inactive by its own flag, so neither switch of the root
        // reaches its probe. The other two are notified parent first, and their own activeSelf
        // stays true.
        root.SetActive(false);
        Assert.False(grandchild.activeInHierarchy);
        Assert.True(grandchild.activeSelf);
        root.SetActive(true);

        Assert.Equal(new[] { "child.OnDisable", "grand.OnDisable", "child.OnEnable", "grand.OnEnable" }, Probe.Journal);
        Assert.False(off.activeInHierarchy);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("go");
        go.AddComponent<Probe>();
        Probe.Journal.Clear();
        // The move alone changes activeInHierarchy and calls OnDisable, with no step in between.
        go.transform.SetParent(hidden.transform);
        Assert.False(go.activeInHierarchy);
        Assert.Equal(new[] { "p.OnDisable" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_children_first_and_the_object_then_compares_null()
    {
        var root = new GameObject("root");
        // The labels are crossed: the child object x carries the label "root", while the component
        // on the root object is "r". "root.OnDestroy" below therefore refers to the child.
        Add<Probe>("x", "root").transform.SetParent(root.transform);
        var r = root.AddComponent<Probe>();
        r.label = "r";
        var child = r.transform.GetChild(0).gameObject;
        tw.Step();
        Probe.Journal.Clear();

        // Destroy is called in the middle of the update pass, so the objects must survive until
        // the frame is over.
        r.onUpdate = () => Component.Destroy(root);
        tw.Step();
        // The variable still holds a reference; the comparison is true because a destroyed object
        // compares equal to null.
        Assert.True(root == null);
        Assert.True(child == null);
        Assert.Null(GameObject.Find("root"));
        Assert.Contains("root.OnDestroy", Probe.Journal);
        Assert.True(Probe.Journal.IndexOf("r.OnDisable") < Probe.Journal.IndexOf("r.OnDestroy"));
        // the child's Update still ran in the frame of the Destroy call
        Assert.Contains("root.Update", Probe.Journal);
    }

    [Fact]
    public void Destroy_with_delay_waits_game_time()
    {
        var go = new GameObject("timed");
        Component.Destroy(go, 1f);
        // After 0.9 s the 1 s delay has not run out; the next 0.2 s brings the total to 1.1 s and
        // passes it.
        tw.StepSeconds(0.9f);
        Assert.True(go != null);
        tw.StepSeconds(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var p = Add<Probe>("x", "p");
        var go = p.gameObject;
        tw.Step();
        // Passing the component rather than its object removes just the component, at the end of
        // the next step. The object can still be asked for its components afterwards.
        Component.Destroy(p);
        tw.Step();
        Assert.True(p == null);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Contains("p.OnDestroy", Probe.Journal);
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_the_frame_goes_on()
    {
        // The failing probe is created first, so its exception comes before good's Update in both
        // frames.
        var bad = Add<Probe>("bad", "bad");
        bad.onUpdate = () => throw new InvalidOperationException("boom");
        Add<Probe>("good", "good");
        tw.Step(2);
        Assert.Equal(2, Probe.Journal.Count(l => l == "good.Update"));
        Assert.True(tw.Logged("boom", LogLevel.Error));
    }

    [Fact]
    public void Instantiate_places_the_template_and_wakes_it_after_building()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var prefab = new Prefab("crate", () =>
        {
            var root = new GameObject("crate");
            var lid = new GameObject("lid", root.transform);
            lid.transform.localPosition = new Vector3(0, 1, 0);
            lid.AddComponent<Probe>().label = "lid";
            return root;
        }, new Vector3(1, 2, 3), Quaternion.Identity);

        // Without a position the instance takes the one stored in the prefab.
        var atStored = Component.Instantiate(prefab);
        Assert.Equal(new Vector3(1, 2, 3), atStored.transform.position);

        // A position passed together with a parent is a world position: the parent's offset of 10
        // is not added.
        var placed = Component.Instantiate(prefab, new Vector3(5, 0, 5), Mathf.Euler(0, 90, 0), parent.transform);
        Assert.Same(parent.transform, placed.transform.parent);
        Assert.Equal(new Vector3(5, 0, 5), placed.transform.position);
        var lidPos = placed.transform.Find("lid")!.position;
        // The quarter turn about Y leaves the lid 1 above its root at height 0, so Y + 5 is 6.
        Assert.Equal(6f, lidPos.Y + 5f, 3);

        // With a parent alone the stored position is local to it: 10 + 1 gives 11 on x.
        var underParent = Component.Instantiate(prefab, parent.transform);
        Assert.Equal(new Vector3(11, 2, 3), underParent.transform.position);
        // One Awake per instance, recorded as "lid" because the label is set in the factory before
        // waking.
        Assert.Equal(3, Probe.Journal.Count(l => l == "lid.Awake"));
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_active_objects_unless_asked()
    {
        var a = new GameObject("enemy") { tag = "Enemy" };
        var b = new GameObject("enemy2") { tag = "Enemy" };
        var hidden = new GameObject("hiddenEnemy") { tag = "Enemy" };
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        a.AddComponent<Probe>();

        Assert.Same(a, GameObject.Find("enemy"));
        Assert.Null(GameObject.Find("hiddenEnemy"));
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        // Three objects carry the tag, but the hidden one is left out.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length);
        // Probes sit on a and on the hidden object, so the count is 1 by default and 2 with
        // inactive objects included.
        Assert.Single(Component.FindObjectsOfType<Probe>());
        Assert.Equal(2, Component.FindObjectsOfType<Probe>(includeInactive: true).Length);
        Assert.Same(b, GameObject.Find("enemy2"));
    }

    [Fact]
    public void GetComponent_family_walks_self_children_and_parents_in_order()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var hiddenLeaf = new GameObject("hiddenLeaf", mid.transform);
        var r = root.AddComponent<Probe>();
        var l = leaf.AddComponent<Probe>();
        // LateProbe is found by the searches for Probe, so a derived type matches too.
        var h = hiddenLeaf.AddComponent<LateProbe>();
        hiddenLeaf.SetActive(false);

        // The middle object has no Probe of its own, so the search goes on to its children. A
        // search from leaf finds leaf's own probe before looking at parents.
        Assert.Same(l, mid.GetComponentInChildren<Probe>());
        Assert.Same(l, leaf.GetComponentInParent<Probe>());
        Assert.Same(r, mid.GetComponentInParent<Probe>());
        Assert.Equal(new Probe[] { r, l }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(new Probe[] { r, l, h }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Null(mid.GetComponent<Probe>());
        // The upward search lists the nearest first, the downward one starts at the root.
        Assert.Equal(new Probe[] { l, r }, leaf.GetComponentsInParent<Probe>());
    }
}
