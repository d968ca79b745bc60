/*
 * Pins down when a World calls its behaviours and when activation, destruction and frame-end
 * actions take effect. Recorder components append "name.callback" to the shared static Calls list,
 * and tests compare that list with an exact sequence after driving the world by Step or
 * RunSeconds. xUnit builds a new instance per test and runs the tests of one class in turn, so the
 * constructor's clear gives each test an empty log. Many tests clear it again midway to look at a
 * single phase.
 */
using Lobcar.Engine.Scene;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Static so that the nested recorder and renderer classes can write to it without a reference
    /// to the test instance. Tests running in parallel would mix their entries.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        private string Id => Name;
        /// <summary>
        /// Runs after the Update entry is logged, so whatever it triggers appears behind that entry
        /// in the list.
        /// </summary>
        public Action<Recorder>? OnUpdateAction;

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");

        protected internal override void Update()
        {
            Calls.Add($"{Id}.Update");
            OnUpdateAction?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// On an object active in the hierarchy, Awake and OnEnable are already in the log when this
    /// returns, because adding the component runs them. Under an inactive parent nothing is logged
    /// yet.
    /// </summary>
    private Recorder Spawn(string id, Transform? parent = null)
    {
        var o = _host.World.CreateObject(id, parent);
        return o.AddComponent<Recorder>();
    }

    [Fact]
    public void Lifecycle_RunsInFrameOrder_FromCreationToDestruction()
    {
        var a = Spawn("A");
        _host.World.Step(0.02f); // exactly one fixed step
        _host.World.Destroy(a.SceneObject);
        Assert.False(a.IsDestroyed); // destruction waits for the end of the frame
        // The frame is too short for a fixed step, so no second FixedUpdate is expected. The
        // object still gets its Update and LateUpdate, although its destruction was requested
        // before the frame began.
        _host.World.Step(0.001f);

        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable",
            "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate",
            "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy",
        }, Calls);
        Assert.True(a.IsDestroyed);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_AwakesAtOnce_StartsBeforeItsFirstTickNextFrame()
    {
        var spawner = Spawn("S");
        Recorder? child = null;
        spawner.OnUpdateAction = s =>
        {
            // The action runs in each Update of S, so without this check the second frame would
            // spawn another child.
            if (child == null)
                child = Spawn("C");
        };
        _host.World.Step(0.001f);
        // C wakes in the middle of S's Update but gets no LateUpdate in this frame, since it has
        // not started yet.
        Assert.Equal(new[] { "S.Awake", "S.OnEnable", "S.Start", "S.Update", "C.Awake", "C.OnEnable", "S.LateUpdate" }, Calls);

        Calls.Clear();
        _host.World.Step(0.001f);
        // Waiting Starts run ahead of the frame's Updates, so C.Start comes even before S.Update.
        Assert.Equal(new[] { "C.Start", "S.Update", "C.Update", "S.LateUpdate", "C.LateUpdate" }, Calls);
    }

    [Fact]
    public void Deactivation_DisablesChildren_AndReactivationDoesNotStartTwice()
    {
        var parent = Spawn("P");
        var child = Spawn("C", parent.Transform);
        _host.World.Step(0.001f);
        Calls.Clear();

        parent.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, Calls);
        // Only the effective state of the child changes. Its own flag stays true, which is why
        // switching the parent back on is enough to enable it again.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);

        Calls.Clear();
        _host.World.Step(0.001f);
        Assert.Empty(Calls);

        parent.SceneObject.SetActive(true);
        _host.World.Step(0.001f);
        // No Start entries: both components started in the first frame, and being enabled again
        // does not repeat it.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" }, Calls);
    }

    [Fact]
    public void ObjectCreatedInactive_AwakesOnFirstActivation()
    {
        var parent = _host.World.CreateObject("P");
        parent.SetActive(false);
        // The child's own flag is on, but the inactive parent holds back Awake as well as
        // OnEnable.
        var r = Spawn("C", parent.Transform);
        Assert.Empty(Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, Calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledBehaviour_GetsNoTicks_AndStartWaitsUntilEnabled()
    {
        var r = Spawn("A");
        r.Enabled = false;
        // This frame is long enough for a fixed step, so the list below also proves that
        // FixedUpdate is withheld while disabled.
        _host.World.Step(0.02f);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable" }, Calls);
        Calls.Clear();
        r.Enabled = true;
        _host.World.Step(0.001f);
        Assert.Equal(new[] { "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate" }, Calls);
    }

    [Fact]
    public void DestroyAfterDelay_HappensAtTheEndOfTheFrameTheDelayRunsOut()
    {
        var r = Spawn("A");
        _host.World.Destroy(r.SceneObject, 0.5f);
        // The two runs stop at 0.45 s and 0.55 s, on either side of the 0.5 s delay, so the test
        // does not depend on the exact frame in which it expires.
        _host.RunSeconds(0.45f);
        Assert.False(r.SceneObject.IsDestroyed);
        _host.RunSeconds(0.1f);
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.Contains("A.OnDestroy", Calls);
    }

    [Fact]
    public void DestroyedParent_DestroysChildren_AndStaleReferencesStaySafe()
    {
        var parent = Spawn("P");
        var child = Spawn("C", parent.Transform);
        _host.World.Destroy(parent.SceneObject);
        // The mark reaches the children at once, before any step. From here on Alive is false,
        // while IsDestroyed turns true only when the frame has ended.
        Assert.True(child.SceneObject.IsDestroying);
        Assert.False(Component.Alive(child));
        Assert.Null(_host.World.FindObjectOfType<Recorder>()); // finds skip what is being destroyed
        _host.World.Step(0.001f);

        Assert.True(child.IsDestroyed);
        Assert.Empty(_host.World.Roots);
        Assert.False(SceneObject.Alive(child.SceneObject));
        Assert.Null(child.SceneObject.GetComponent<Recorder>());
        _host.World.Destroy(child.SceneObject); // a second destroy of a stale reference does nothing
        _host.World.Step(0.001f);
    }

    [Fact]
    public void Find_ByTypeAndTag_RespectsActiveFlag()
    {
        var a = Spawn("A");
        var b = Spawn("B");
        b.SceneObject.Tag = "Car";
        // B is inactive from here, so the plain finds see A alone, and the count of 2 needs
        // includeInactive.
        b.SceneObject.SetActive(false);

        Assert.Same(a, _host.World.FindObjectOfType<Recorder>());
        Assert.Single(_host.World.FindObjectsOfType<Recorder>());
        Assert.Equal(2, _host.World.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.Null(_host.World.FindWithTag("Car"));
        b.SceneObject.SetActive(true);
        Assert.Same(b.SceneObject, _host.World.FindWithTag("Car"));
    }

    /// <summary>
    /// Logs drawing into the same list as the callbacks, so their relative order can be compared.
    /// </summary>
    private sealed class RecordingRenderer : Lobcar.Engine.Rendering.IRenderer
    {
        public void Render(World world) => Calls.Add("Render");
    }

    // The next level replaces the one on screen this way: the frame the tap lands in is drawn as it
    // was, the swap follows it (with what the swap itself asks for), and the old level's objects
    // are gone by the next frame.
    [Fact]
    public void CallAtFrameEnd_RunsOnceTheFrameIsDrawn_BeforeItsDestroys_AndAtOnceOutsideAFrame()
    {
        _host.World.Renderer = new RecordingRenderer();
        var old = Spawn("Old");
        _host.World.Step(0.001f);
        Calls.Clear();
        old.OnUpdateAction = r =>
        {
            r.OnUpdateAction = null;
            _host.World.Destroy(r.SceneObject);
            // Requested after the Destroy above, yet it runs before that destroy is carried out:
            // frame-end actions go first.
            _host.World.AtFrameEnd(() =>
            {
                Calls.Add("Swap");
                // Added while the frame-end actions are already running, and still run in the same
                // frame, ahead of the destroys.
                _host.World.AtFrameEnd(() => Calls.Add("AskedBySwap"));
            });
        };

        _host.World.Step(0.001f);
        _host.World.AtFrameEnd(() => Calls.Add("Between"));

        Assert.Equal(new[] { "Old.Update", "Old.LateUpdate", "Render", "Swap", "AskedBySwap", "Old.OnDisable", "Old.OnDestroy", "Between" }, Calls);
        _host.World.Step(0.001f);
        // The eight entries above plus one more Render: Old is gone and no frame-end action is
        // left over.
        Assert.Equal(9, Calls.Count); // nothing runs twice
    }

    [Fact]
    public void ExceptionInACallback_IsLogged_AndTheFrameGoesOn()
    {
        var bad = Spawn("Bad");
        var good = Spawn("Good");
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        _host.World.Step(0.001f);
        // Bad was created first and so updates first; Good's entry shows that the exception did
        // not cut the round of Updates short.
        Assert.Contains("Good.Update", Calls);
        Assert.Contains(_host.Errors, e => e.Contains("boom") && e.Contains("Bad"));
    }

    /// <summary>
    /// Lets a test run code of its own inside the teardown callbacks, while the tree around the
    /// component is being destroyed.
    /// </summary>
    private sealed class Tidier : Behaviour
    {
        public Action<Tidier>? OnDisableAction;
        public Action<Tidier>? OnDestroyAction;

        protected internal override void OnDisable() => OnDisableAction?.Invoke(this);

        protected internal override void OnDestroy() => OnDestroyAction?.Invoke(this);
    }

    [Fact]
    public void DestroyCallbacks_ThatChangeTheDyingTree_AreRefusedAndTheWholeTreeGoes()
    {
        var world = _host.World;
        var parent = world.CreateObject("Parent");
        var leaver = world.CreateObject("Leaver", parent.Transform).AddComponent<Tidier>();
        var builder = world.CreateObject("Builder", parent.Transform).AddComponent<Tidier>();
        var sibling = world.CreateObject("Sibling", parent.Transform);
        var elsewhere = world.CreateObject("Elsewhere");
        leaver.OnDisableAction = t =>
        {
            // The refusal must log and return, not throw, or the reordering on the next line would
            // never be reached and its error would be missing.
            t.Transform.SetParent(null);
            t.Transform.SetAsLastSibling();
        };
        builder.OnDestroyAction = t =>
        {
            // Sibling belongs to the same dying tree. This call adds none of the three errors
            // counted below, and Sibling must still end up destroyed.
            t.World.DestroyImmediate(sibling);
            t.World.CreateObject("Late child", t.Transform.Parent);
        };
        world.Step(0.001f);

        world.Destroy(parent);
        world.Step(0.001f);

        Assert.True(parent.IsDestroyed);
        Assert.True(leaver.SceneObject.IsDestroyed);
        Assert.True(sibling.IsDestroyed);
        // Leaver would be listed here if its move to the top had worked.
        Assert.Equal(new[] { elsewhere }, world.Roots);
        Assert.Equal(3, _host.Errors.Count); // the move, the reordering and the late child, each refused with a message
        Assert.All(_host.Errors, e => Assert.Contains("being destroyed", e));
    }
}
