/*
 * Pins down the order in which components receive their callbacks, and when: on creation,
 * activation, enabling, a frame, destruction and building from a template. Probe writes every
 * callback it gets into one static list, and the tests compare that list with the exact sequence
 * expected. The other nested components cause trouble from inside a callback by throwing,
 * spawning, destroying, toggling or removing. Frames advance only when a test asks for them, so
 * whatever is noted between two frames happened at once. The last two tests cover the clocks and
 * the input edges.
 */
using Kiro;

public class EngineLifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// All probes share this list, so entries from several objects keep their true order
        /// relative to each other.
        /// </summary>
        public static List<string> Calls = new();
        /// <summary>
        /// Set it in the AddComponent callback when the object is active; set later, it would be
        /// missing from the Awake and OnEnable entries.
        /// </summary>
        public string Tag = "";
        private void Note(string what) => Calls.Add(Tag + ":" + what);
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    public EngineLifecycleTests()
    {
        Headless.Start();
        // The list is replaced after the engine has started, so nothing noted during the start
        // reaches the test.
        Probe.Calls = new List<string>();
    }

    [Fact]
    public void FullLifeRunsInOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>(p => p.Tag = "a");
        // Awake and OnEnable run inside AddComponent, while Start waits for the first frame.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Probe.Calls);
        Headless.Frames(2);
        // Destruction takes effect within the call: both closing callbacks are expected although
        // no frame follows.
        GameObject.Destroy(go);
        Assert.Equal(new[]
        {
            "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate",
            "a:OnDisable", "a:OnDestroy",
        }, Probe.Calls);
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void InactiveObjectWaitsForAwakeAndDisabledComponentForStart()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        var probe = child.AddComponent<Probe>(p => { p.Enabled = false; p.Tag = "c"; }); // switching in set-up wakes nothing yet
        Headless.Frame();
        Assert.Empty(Probe.Calls);
        // ActiveSelf is the object's own switch, and ActiveInHierarchy also needs every ancestor
        // to be on. The child was never switched off itself.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake" }, Probe.Calls); // awake even though disabled
        Headless.Frame();
        Assert.Equal(new[] { "c:Awake" }, Probe.Calls);

        // Start was held back through the earlier frames and comes once, in the first frame that
        // finds the component enabled.
        probe.Enabled = true;
        Headless.Frame();
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate" }, Probe.Calls);

        Probe.Calls.Clear();
        parent.SetActive(false);
        Headless.Frame();
        // Switching off the parent disables the child's component, and the frame after it adds no
        // Update.
        Assert.Equal(new[] { "c:OnDisable" }, Probe.Calls);
    }

    [Fact]
    public void SetUpCodeRunsBeforeAwakeEvenWhenItSwitchesTheComponent()
    {
        new GameObject("s").AddComponent<Probe>(p => { p.Enabled = false; p.Tag = "set"; });
        // The tag in the entry proves that the callback ran before Awake, and the missing OnEnable
        // proves that Enabled = false was already in force.
        Assert.Equal(new[] { "set:Awake" }, Probe.Calls);
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFaultyComponentIsLoggedAndTheFrameGoesOnOutsideTests()
    {
        var errors = new List<string>();
        // The filter keeps unrelated log lines out of the exact comparison below, and the lock
        // keeps the list whole should messages arrive from several threads.
        Log.SetSink((level, msg) => { if (msg.Contains("boom")) lock (errors) errors.Add(msg); });
        try
        {
            new GameObject("bad").AddComponent<Faulty>();
            new GameObject("good").AddComponent<Probe>(p => p.Tag = "g");
            // With rethrowing on, as it is at this point, the component's exception comes out of
            // the frame itself and would fail a test that didn't expect it.
            Assert.Throws<InvalidOperationException>(() => Headless.Frame());
            Engine.RethrowComponentErrors = false;
            Headless.Frame();
            Assert.Contains("g:Update", Probe.Calls);
            // The faulty Update ran in two frames, yet exactly one message is expected. It names
            // the component type, the callback, the object, the exception type and its text.
            Assert.Equal(new[] { "Faulty.Update on bad: InvalidOperationException: boom" }, errors);
        }
        finally { Log.SetSink(null); }
    }

    private sealed class Spawner : Component
    {
        protected override void Update()
        {
            // Frame counting starts at 1 in the first frame, so this spawns a single object
            // instead of one per frame.
            if (Time.FrameCount == 1) new GameObject("late").AddComponent<Probe>(p => p.Tag = "n");
        }
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        new GameObject("s").AddComponent<Spawner>();
        Headless.Frame();
        Assert.Equal(new[] { "n:Awake", "n:OnEnable" }, Probe.Calls); // no LateUpdate before Start
        Headless.Frame();
        Assert.Equal(new[] { "n:Awake", "n:OnEnable", "n:Start", "n:Update", "n:LateUpdate" }, Probe.Calls);
    }

    private sealed class SelfDestroyer : Component
    {
        public GameObject? Other;
        protected override void Update()
        {
            // The other object goes first, then the component's own, while its Update is still
            // running.
            GameObject.Destroy(Other);
            GameObject.Destroy(GameObject);
        }
    }

    [Fact]
    public void DestroyDuringUpdateStopsTheVictimAtOnce()
    {
        var victim = new GameObject("v");
        victim.AddComponent<Probe>(p => p.Tag = "v");
        var killer = new GameObject("k");
        killer.AddComponent<SelfDestroyer>(k => k.Other = victim);
        Headless.Frame(); // killer may run before or after the victim; either way no call after OnDestroy
        Headless.Frame();
        var last = Probe.Calls.LastIndexOf("v:OnDestroy");
        // LastIndexOf gives -1 when there is no entry, so this makes sure that the victim was
        // destroyed at all before its position is compared.
        Assert.True(last >= 0);
        Assert.Equal(Probe.Calls.Count - 1, last);
        Assert.True(killer.IsDestroyed);
    }

    private sealed class Toggler : Component
    {
        public Component? Other;
        protected override void Update()
        {
            // Both switches happen inside one Update, so OnDisable and OnEnable are noted at once,
            // between the probe's Update and its LateUpdate.
            Other!.Enabled = false;
            Other.Enabled = true;
        }
    }

    [Fact]
    public void SwitchingOffAndOnAfterItsTurnGivesNoSecondUpdateThatFrame()
    {
        var probe = new GameObject("first").AddComponent<Probe>(p => p.Tag = "p");
        new GameObject("second").AddComponent<Toggler>(t => t.Other = probe);
        // Drops the Awake and OnEnable entries from creation, leaving only what the frame causes.
        Probe.Calls.Clear();
        Headless.Frame();
        // Start isn't repeated on re-enabling, and the probe still gets its LateUpdate in the same
        // frame.
        Assert.Equal(new[] { "p:Start", "p:Update", "p:OnDisable", "p:OnEnable", "p:LateUpdate" }, Probe.Calls);
    }

    private sealed class GoneOnEnable : Component
    {
        /// <summary>
        /// This destroys the object while its parent is still walking through its children to
        /// activate them.
        /// </summary>
        protected override void OnEnable() => GameObject.Destroy(GameObject);
    }

    [Fact]
    public void ActivatingAParentReachesEveryChildEvenWhenOneGoesAway()
    {
        var parent = new GameObject("p");
        // The parent is off before any child is added, so nothing wakes until the single
        // SetActive(true) below.
        parent.SetActive(false);
        new GameObject("a", parent.Transform).AddComponent<GoneOnEnable>();
        var b = new GameObject("b", parent.Transform);
        b.AddComponent<Probe>(p => p.Tag = "b");
        var c = new GameObject("c", parent.Transform);
        c.AddComponent<Probe>(p => p.Tag = "c");
        // on the object itself: the first component takes the second one off
        var both = new GameObject("d", parent.Transform);
        both.AddComponent<Probe>(p => p.Tag = "d1");
        var d2 = both.AddComponent<Probe>(p => p.Tag = "d2");
        var d3 = both.AddComponent<Probe>(p => p.Tag = "d3");
        // The remover stands after d3 and before d4, and its victim stands earlier in the order.
        // Taking out an earlier entry moves the later ones down by one, so a plain index loop
        // would step over d4.
        both.AddComponent<Remover>(r => r.Victim = d2);
        var last = both.AddComponent<Probe>(p => p.Tag = "d4");

        parent.SetActive(true);
        // Four children were added and a destroyed itself, which leaves b, c and d.
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.True(b.ActiveInHierarchy && c.ActiveInHierarchy);
        // Children wake one after another, each getting Awake and then OnEnable. Child a carries
        // no Probe, so it leaves no entry.
        Assert.Equal(new[] { "b:Awake", "b:OnEnable", "c:Awake", "c:OnEnable" }, Probe.Calls.Take(4));
        Assert.True(last.IsActiveAndEnabled && d3.IsActiveAndEnabled);
        Assert.True(d2.IsDestroyed);
    }

    private sealed class Remover : Component
    {
        public Component? Victim;
        protected override void OnEnable() => GameObject.RemoveComponent(Victim!);
    }

    [Fact]
    public void DestroyingSiblingsFromOnDestroyDoesNotTripTheTeardown()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a", parent.Transform);
        var b = new GameObject("b", parent.Transform);
        a.AddComponent<Probe>(p => p.Tag = "a");
        b.AddComponent<Probe>(p => p.Tag = "b");
        var c = new GameObject("c", parent.Transform);
        // The victims are siblings under the same parent, so they are destroyed both from this
        // callback and by the parent's own teardown. Whichever comes first, OnDestroy must run
        // once for each.
        c.AddComponent<KillOnDestroy>(k => k.Victims = new[] { a, b });
        GameObject.Destroy(parent);
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
        Assert.Equal(1, Probe.Calls.Count(x => x == "a:OnDestroy"));
        Assert.Equal(1, Probe.Calls.Count(x => x == "b:OnDestroy"));
    }

    private sealed class KillOnDestroy : Component
    {
        public GameObject[] Victims = Array.Empty<GameObject>();
        protected override void OnDestroy()
        {
            foreach (var v in Victims) GameObject.Destroy(v);
        }
    }

    [Fact]
    public void TemplateBuildsFreshTreesAndWakesAfterWiring()
    {
        Assets.RegisterTemplate("Prefabs/Test/Box", () =>
        {
            var root = new GameObject("ignored");
            var child = new GameObject("Inner", root.Transform);
            var p = child.AddComponent<Probe>();
            p.Tag = "wired"; // set after AddComponent: Awake must not have run yet
            return root;
        });
        var t = Assets.LoadTemplate("Prefabs/Test/Box")!;
        // Loading the same path twice gives the same template object; only Instantiate makes new
        // trees.
        Assert.Same(t, Assets.LoadTemplate("Prefabs/Test/Box"));
        var parent = new GameObject("Parent");
        var a = t.Instantiate(parent.Transform);
        var b = t.Instantiate(parent.Transform);
        Assert.NotSame(a, b);
        // The name comes from the last part of the path and replaces the one the builder gave.
        Assert.Equal("Box", a.Name);
        Assert.Equal(2, parent.Transform.ChildCount);
        // Both instances have the same path, and Find returns the one created first.
        Assert.Same(a.Transform.Find("Inner")!.GameObject, GameObject.Find("Parent/Box/Inner"));
        Assert.Equal(new[] { "wired:Awake", "wired:OnEnable", "wired:Awake", "wired:OnEnable" }, Probe.Calls);
        // An unregistered path gives null instead of an exception.
        Assert.Null(Assets.LoadTemplate("Prefabs/Test/Missing"));
    }

    private sealed class ParentReader : Component
    {
        public string? SeenParent;
        /// <summary>
        /// Reads the parent at the moment of waking, so it shows whether the instance was already
        /// attached by then. It stays null for a root object.
        /// </summary>
        protected override void Awake() => SeenParent = Transform.Parent?.GameObject.Name;
    }

    [Fact]
    public void TemplateUnderAParentWakesThereOrNotAtAll()
    {
        Assets.RegisterTemplate("Prefabs/Test/Reader", () =>
        {
            var root = new GameObject("r");
            root.AddComponent<ParentReader>();
            root.AddComponent<Probe>(p => p.Tag = "r");
            return root;
        });
        var t = Assets.LoadTemplate("Prefabs/Test/Reader")!;
        var map = new GameObject("Map");
        // Attaching after waking would leave SeenParent null, so the parent has to be in place
        // before Awake runs.
        Assert.Equal("Map", t.Instantiate(map.Transform).GetComponent<ParentReader>()!.SeenParent);

        Probe.Calls.Clear();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var inst = t.Instantiate(hidden.Transform);
        Assert.Empty(Probe.Calls); // no Awake, no OnEnable/OnDisable flicker
        hidden.SetActive(true);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Probe.Calls);
        Assert.Equal("Hidden", inst.GetComponent<ParentReader>()!.SeenParent);
    }

    [Fact]
    public void TimeScaleSlowsGameClockButNotRealClock()
    {
        // Restarts the engine with a fixed step of 0.1 s in place of the constructor's start. The
        // scale is set after that.
        Headless.Start(step: 0.1f);
        Time.TimeScale = 0.5f;
        Headless.Frames(4);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // Four frames of 0.1 × 0.5 = 0.05 s make 0.2 s of game time, against 4 × 0.1 = 0.4 s of
        // real time.
        Assert.Equal(0.2f, Time.GameTime, 4);
        Assert.Equal(0.4f, Time.RealTimeSinceStartup, 4);
        Time.TimeScale = 0;
        Headless.Frame();
        Assert.Equal(0f, Time.DeltaTime);
        // A scale of 0 stops the game clock, but the frame still counts: 4 + 1 = 5.
        Assert.Equal(5, Time.FrameCount);
    }

    [Fact]
    public void InputEdgesLastOneFrameAndBackComesFromRightButtonOrEscape()
    {
        // Device changes made between frames become visible to Input in the next frame.
        Headless.PointerDown(new System.Numerics.Vector2(10, 20));
        Headless.Frame();
        Assert.True(Input.PointerPressed && Input.PointerHeld);
        Headless.Frame();
        Assert.False(Input.PointerPressed);
        Assert.True(Input.PointerHeld);
        Headless.PointerUp();
        Headless.Frame();
        Assert.True(Input.PointerReleased);
        // The pointer's press and release went through without counting as back.
        Assert.False(Input.BackPressed);

        InputDevice.SetButton(MouseButton.Right, true);
        InputDevice.SetButton(MouseButton.Right, false); // between two frames: still one press
        Headless.Frame();
        Assert.True(Input.BackPressed);
        // The right button's press has lasted its one frame by now, so this back press can come
        // only from the key.
        InputDevice.SetKey(Key.Escape, true);
        Headless.Frame();
        Assert.True(Input.BackPressed && Input.GetKey(Key.Escape));
    }
}
