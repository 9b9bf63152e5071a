/*
 * Pins down the order in which component hooks run as objects are created, switched on and off,
 * destroyed, or carried across scenes. Probe components write "id.Hook" lines to the static
 * Probe.Journal, and tests compare that list with the expected one. Because the journal is shared,
 * it is cleared before a script and often again midway, to drop the creation hooks a case is not
 * about. The table cases go through Run; the remaining tests drive a host themselves.
 */
namespace Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The journal is copied before the host is disposed, so nothing written during disposal can
    /// reach the returned list.
    /// </summary>
    static List<string> Run(Action<HeadlessHost> script)
    {
        Probe.Journal.Clear();
        using var host = new HeadlessHost();
        script(host);
        return Probe.Journal.ToList();
    }

    /// <summary>
    /// The Id is set after AddComponent, so Awake is journalled under the right name only when
    /// hooks wait for the end of a build. Callers here run this inside a scene, Runtime.Build or
    /// prefab callback, where they do wait. The active flag is set before the Probe is added, so an
    /// inactive object never has an enabled moment.
    /// </summary>
    static Probe Make(string id, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(id, parent);
        go.SetActive(active);
        var p = go.AddComponent<Probe>();
        p.Id = id;
        return p;
    }

    /// <summary>
    /// Each entry holds the rule in words, the script to run and the exact journal expected after
    /// it.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, string[]> Cases => new()
    {
        {
            "a scene build runs every creation hook, inactive objects included, before any enable or start",
            host =>
            {
                // The inactive "b" gets Awake with the others but no OnEnable, Start or frame
                // hooks.
                Scenes.Register("t", () => { Make("a"); Make("b", active: false); Make("c"); });
                host.LoadScene("t");
                host.Step();
            },
            ["a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "c.OnEnable", "a.Start", "c.Start", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate"]
        },
        {
            "enable and disable run inside SetActive, in call order, children after parents",
            host =>
            {
                Probe parent = null!, child = null!;
                Runtime.Build(() => { parent = Make("p"); child = Make("c", parent.Transform); });
                Probe.Journal.Clear();
                parent.GameObject.SetActive(false);
                // The marker shows that both OnDisable hooks ran before the first SetActive
                // returned, not at some later step.
                Probe.Journal.Add("--");
                parent.GameObject.SetActive(true);
            },
            ["p.OnDisable", "c.OnDisable", "--", "p.OnEnable", "c.OnEnable"]
        },
        {
            "an object activated for the first time starts before its first frame step",
            host =>
            {
                Probe late = null!;
                Runtime.Build(() => late = Make("x", active: false));
                // This frame passes while the object is inactive, so Start is still owed when it
                // is activated later.
                host.Step();
                Probe.Journal.Clear();
                late.GameObject.SetActive(true);
                host.Step();
            },
            ["x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"]
        },
        {
            "destroy runs disable then destroy and nothing after",
            host =>
            {
                var p = Probe.On(new GameObject("d"), "d");
                host.Step();
                Probe.Journal.Clear();
                GameObject.Destroy(p.GameObject);
                host.Step(2);
            },
            ["d.OnDisable", "d.OnDestroy"]
        },
        {
            "a component disabled by code gets no frame steps until enabled again",
            host =>
            {
                var p = Probe.On(new GameObject("e"), "e");
                host.Step();
                Probe.Journal.Clear();
                p.Enabled = false;
                host.Step();
                // Enabling again runs OnEnable but no second Start, as Start already ran in the
                // first step.
                p.Enabled = true;
                host.Step();
            },
            ["e.OnDisable", "e.OnEnable", "e.Update", "e.LateUpdate"]
        },
        {
            "destroying an inactive object runs its destroy hook only",
            host =>
            {
                Probe p = null!;
                Runtime.Build(() => p = Make("i", active: false));
                Probe.Journal.Clear();
                // No step follows, so OnDestroy has to run inside Destroy itself. OnDisable is
                // absent because the object was never enabled.
                GameObject.Destroy(p.GameObject);
            },
            ["i.OnDestroy"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_order(string because, Action<HeadlessHost> script, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Run(script)), because + ": got " + string.Join(", ", Probe.Journal));
    }

    [Fact]
    public void A_listener_added_at_start_hears_an_event_raised_in_the_first_frame()
    {
        using var host = new HeadlessHost();
        var heard = new List<int>();
        Action<int>? bus = null;
        Scenes.Register("s", () =>
        {
            // The raiser is created first, so its frame step runs before the listener's would.
            var raiser = Make("raiser");
            // The lambda reads the captured variable when it runs, so it sees a listener added
            // after this line. If Start ran just before each component's own Update, bus would
            // still be null here and nothing would be heard.
            raiser.OnUpdate = _ => { if (Time.FrameCount == 1) bus?.Invoke(Time.FrameCount); };
            var listener = Make("listener");
            listener.OnStart = _ => bus += heard.Add;
        });
        host.LoadScene("s");
        host.Step();
        Assert.Equal([1], heard);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change_and_others_are_destroyed()
    {
        using var host = new HeadlessHost();
        Probe keep = null!, drop = null!;
        // The object is marked as persistent while the scene is being built, well before the
        // change to "two".
        Scenes.Register("one", () => { keep = Make("keep"); GameObject.DontDestroyOnLoad(keep.GameObject); drop = Make("drop"); });
        Scenes.Register("two", () => Make("new"));
        host.LoadScene("one");
        host.Step();
        Scenes.Load("two");
        Assert.False(drop.IsDestroyed);     // the change waits for the end of the frame
        host.Step();
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("two", Scenes.ActiveScene);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_other_components_still_run()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // The sink is static, so the finally block clears it even when an assert fails; otherwise
        // later tests would log into this list.
        Log.Sink = (level, msg) => { if (level == LogLevel.Error) errors.Add(msg); };
        try
        {
            Probe.Journal.Clear();
            // The throwing probe is created before "good", so the exception comes first and must
            // not end the frame for the rest. One step with one throw gives exactly one error.
            var bad = Probe.On(new GameObject("bad"), "bad");
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            Probe.On(new GameObject("good"), "good");
            host.Step();
            Assert.Contains("good.Update", Probe.Journal);
            Assert.Single(errors);
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void Templates_build_as_one_unit_under_their_parent()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        Prefabs.Register("Prefabs/Thing", parent =>
        {
            var root = new GameObject("Thing", parent);
            Make("t1", root.Transform);
            Make("t2", root.Transform);
            return root;
        });
        // The holder stands outside the template. Both Awake lines come before either OnEnable,
        // which shows that the hooks wait until the whole template is built. No step is taken, so
        // no Start appears.
        var holder = new GameObject("holder");
        var made = Prefabs.Instantiate("Prefabs/Thing", holder.Transform);
        Assert.Same(holder.Transform, made!.Transform.Parent);
        Assert.Equal(["t1.Awake", "t2.Awake", "t1.OnEnable", "t2.OnEnable"], Probe.Journal);
        // An unregistered name gives null instead of throwing, so callers have to check the
        // result.
        Assert.Null(Prefabs.Instantiate("Prefabs/Missing"));
    }
}
