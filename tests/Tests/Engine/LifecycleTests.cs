/*
 * Fixes the order and timing of component callbacks over the life of a scene: building, waking,
 * starting, updating, switching on and off, destroying, changing scenes and instantiating
 * templates. Probes append lines of the form tag:Callback@frame to a shared log, and their hooks
 * let a test act from inside a callback. The usual path is to build a scene with TestWorld.Run,
 * step it with Tick or Ticks, and compare the log as a whole. Frame 0 is the time after loading
 * and before the first tick.
 */
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Tests.Engine;

public sealed class LifecycleTests
{
    /// <summary>
    /// Shared by the probes of one test; xUnit makes a new instance per test case, so nothing
    /// carries over.
    /// </summary>
    readonly List<string> _log = new();

    Probe P(string tag) => new(_log, tag);
    /// <summary>
    /// The colon belongs to the match: without it, tag a would also pick up the lines of after.
    /// </summary>
    List<string> Only(string tag) => _log.Where(l => l.StartsWith(tag + ":")).ToList();

    /// <summary>A component that always fails its Update.</summary>
    sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Awake_and_OnEnable_run_once_the_whole_scene_is_built()
    {
        GameObject seenInAwake = null;
        // Starts at -1, so the check for 0 fails if the build callback never ran.
        int logDuringBuild = -1;
        using var e = TestWorld.Run(e =>
        {
            var a = e.CreateObject("a");
            var p = a.AddComponent(P("a"));
            // The object later is created after this hook is set, so Awake can only find it if
            // waking waits for the whole build.
            p.awake = self => seenInAwake = self.engine.Find("later");
            e.CreateObject("later").AddComponent(P("later"));
            logDuringBuild = _log.Count;
        });

        Assert.Equal(0, logDuringBuild);
        Assert.Equal("later", seenInAwake?.name);
        // Each component gets its Awake and OnEnable as a pair before the next one wakes; it is
        // not all Awakes first.
        Assert.Equal(new[] { "a:Awake@0", "a:OnEnable@0", "later:Awake@0", "later:OnEnable@0" }, _log);
    }

    [Fact]
    public void Start_runs_once_before_the_first_Update()
    {
        using var e = TestWorld.Run(e => e.CreateObject("a").AddComponent(P("a")));
        e.Ticks(3);
        Assert.Equal(new[] { "a:Awake@0", "a:OnEnable@0", "a:Start@1", "a:Update@1", "a:Update@2", "a:Update@3" }, _log);
    }

    [Fact]
    public void Update_follows_the_order_components_were_added_not_the_hierarchy()
    {
        using var e = TestWorld.Run(e =>
        {
            var one = e.CreateObject("one");
            var two = e.CreateObject("two");
            var child = e.CreateObject("child", one);
            // The components go on in an order that differs from the tree. Walking the hierarchy
            // would give p3, p2, p1, p4 instead.
            two.AddComponent(P("p1"));
            child.AddComponent(P("p2"));
            one.AddComponent(P("p3"));
            two.AddComponent(P("p4"));
        });
        e.Tick();
        // Each tag here is two characters long, so the first two characters of a line are the tag.
        Assert.Equal(new[] { "p1", "p2", "p3", "p4" }, _log.Where(l => l.Contains(":Update")).Select(l => l[..2]));
    }

    [Fact]
    public void A_component_added_during_Update_wakes_at_once_and_starts_next_frame()
    {
        using var e = TestWorld.Run(e =>
        {
            var host = e.CreateObject("host");
            var p = host.AddComponent(P("host"));
            // The current update is already counted when the hook runs, so the test for 1 adds the
            // component once, during frame 1.
            p.update = self => { if (self.updates == 1) self.gameObject.AddComponent(P("late")); };
            e.CreateObject("after").AddComponent(P("after"));
        });
        e.Ticks(2);

        Assert.Equal(new[] { "late:Awake@1", "late:OnEnable@1", "late:Start@2", "late:Update@2" }, Only("late"));
        // It runs after everything that was there before it.
        var frame2 = _log.Where(l => l.EndsWith("Update@2")).ToList();
        Assert.Equal(new[] { "host:Update@2", "after:Update@2", "late:Update@2" }, frame2);
    }

    [Fact]
    public void An_inactive_object_gets_no_Update_and_wakes_only_on_first_activation()
    {
        GameObject sleeper = null;
        using var e = TestWorld.Run(e =>
        {
            sleeper = e.CreateObject("sleeper");
            sleeper.AddComponent(P("s"));
            sleeper.SetActive(false);
        });
        e.Ticks(2);
        Assert.Empty(_log);

        sleeper.SetActive(true);
        e.Tick();
        sleeper.SetActive(false);
        e.Tick();
        sleeper.SetActive(true);
        e.Tick();

        // The frame number stands still between ticks, so the first activation, after two frames,
        // is logged at 2. Frame 4 passes without a line while the object is off. The second
        // activation brings only OnEnable: Awake and Start are not repeated.
        Assert.Equal(new[] { "s:Awake@2", "s:OnEnable@2", "s:Start@3", "s:Update@3", "s:OnDisable@3", "s:OnEnable@4", "s:Update@5" }, _log);
    }

    [Fact]
    public void An_object_switched_on_during_Update_starts_next_frame_and_never_updates_unstarted()
    {
        using var e = TestWorld.Run(e =>
        {
            var waker = e.CreateObject("waker").AddComponent(P("waker"));
            // FindAny is needed because the engine's Find passes over inactive objects, and the
            // sleeper is still off here.
            waker.update = self => { if (self.updates == 1) self.engine.scene.FindAny("sleeper").SetActive(true); };
            var sleeper = e.CreateObject("sleeper");
            sleeper.AddComponent(P("sleeper"));
            sleeper.SetActive(false);
        });
        e.Ticks(2);
        Assert.Equal(new[] { "sleeper:Awake@1", "sleeper:OnEnable@1", "sleeper:Start@2", "sleeper:Update@2" }, Only("sleeper"));
    }

    [Fact]
    public void A_disabled_component_wakes_with_its_object_but_is_enabled_and_started_only_when_switched_on()
    {
        Probe p = null;
        using var e = TestWorld.Run(e =>
        {
            p = e.CreateObject("a").AddComponent(P("a"));
            // Set during the build, before anything wakes, so OnEnable is held back while Awake
            // still runs with the object.
            p.enabled = false;
        });
        e.Ticks(2);
        Assert.Equal(new[] { "a:Awake@0" }, _log);

        p.enabled = true;
        e.Tick();
        p.enabled = false;
        e.Tick();
        // Switching enabled runs OnEnable or OnDisable straight away, which is why they carry the
        // number of the frame just finished. The fourth frame adds nothing.
        Assert.Equal(new[] { "a:Awake@0", "a:OnEnable@2", "a:Start@3", "a:Update@3", "a:OnDisable@3" }, _log);
    }

    [Fact]
    public void SetActive_on_a_parent_disables_and_enables_the_subtree_but_not_a_child_switched_off_itself()
    {
        GameObject parent = null, off = null;
        using var e = TestWorld.Run(e =>
        {
            parent = e.CreateObject("parent");
            parent.AddComponent(P("parent"));
            var child = e.CreateObject("child", parent);
            child.AddComponent(P("child"));
            e.CreateObject("grand", child).AddComponent(P("grand"));
            off = e.CreateObject("off", parent);
            off.AddComponent(P("off"));
            off.SetActive(false);
        });
        e.Tick();
        _log.Clear();

        parent.SetActive(false);
        // The callbacks have run by the time SetActive returns, parent before child. The object
        // off gives no line, as it was already inactive in its own right.
        Assert.Equal(new[] { "parent:OnDisable@1", "child:OnDisable@1", "grand:OnDisable@1" }, _log);
        Assert.False(e.scene.FindAny("grand").activeInHierarchy);
        // Only activeInHierarchy follows the parent; activeSelf keeps the object's own setting,
        // which is what lets the subtree come back as it was.
        Assert.True(e.scene.FindAny("grand").activeSelf);
        e.Tick();
        Assert.DoesNotContain(_log, l => l.Contains("Update"));

        _log.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "parent:OnEnable@2", "child:OnEnable@2", "grand:OnEnable@2" }, _log);
        // Its own switch is still off, so turning the parent on again does not reach it.
        Assert.False(off.activeInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        bool foundLaterSameFrame = false;
        using var e = TestWorld.Run(e =>
        {
            var killer = e.CreateObject("killer").AddComponent(P("killer"));
            // The killer updates before the victim, so the victim's own Update in this frame shows
            // that the destruction is put off.
            killer.update = self => { if (self.updates == 1) self.engine.Destroy(self.engine.Find("victim")); };
            var victim = e.CreateObject("victim");
            victim.AddComponent(P("victim"));
            e.CreateObject("child", victim).AddComponent(P("child"));
            var watcher = e.CreateObject("watcher").AddComponent(P("watcher"));
            // LateUpdate comes after the Destroy call within the same frame, so finding the victim
            // here shows that it is still in the scene.
            watcher.lateUpdate = self => { if (self.updates == 1) foundLaterSameFrame = self.engine.Find("victim") != null; };
        });
        // Taken before the tick, since Find no longer returns the object afterwards and its
        // isDestroyed flag is still to be read.
        var victimObj = e.Find("victim");

        e.Tick();

        Assert.True(foundLaterSameFrame);
        Assert.Contains("victim:Update@1", _log);
        // Skip(4) passes over Awake, OnEnable, Start and the Update of frame 1. The child goes
        // with its parent although only the parent was named.
        Assert.Equal(new[] { "child:OnDisable@1", "child:OnDestroy@1" }, Only("child").Skip(4));
        Assert.Equal(new[] { "victim:OnDisable@1", "victim:OnDestroy@1" }, Only("victim").Skip(4));
        Assert.Null(e.Find("victim"));
        Assert.Null(e.Find("child"));
        Assert.True(victimObj.isDestroyed);
        Assert.DoesNotContain(victimObj, e.scene.Roots);

        e.Tick();
        Assert.DoesNotContain(_log, l => l.StartsWith("victim") && l.EndsWith("@2"));
        Assert.Contains("watcher:Update@2", _log);
    }

    [Fact]
    public void A_scene_switch_waits_for_the_end_of_the_frame_and_destroys_the_old_scene()
    {
        string sceneDuringFrame = null;
        using var e = new GameEngine();
        e.RegisterScene("a", e =>
        {
            var p = e.CreateObject("switcher").AddComponent(P("a1"));
            // The switch is requested in the first Update of the frame, so a2, which updates after
            // it, can tell whether scene a is still the active one.
            p.update = self => self.engine.LoadScene("b");
            var q = e.CreateObject("other").AddComponent(P("a2"));
            q.update = self => sceneDuringFrame = self.engine.activeSceneName;
        });
        e.RegisterScene("b", e => e.CreateObject("b").AddComponent(P("b")));
        // Outside a frame the load happens at once: scene a has already woken when the log is
        // cleared on the next line.
        e.LoadScene("a");
        _log.Clear();

        e.Tick();

        Assert.Equal("a", sceneDuringFrame);
        Assert.Equal("b", e.activeSceneName);
        // The old scene is taken down component by component, OnDisable then OnDestroy, before the
        // new one wakes. The frame number begins again at 0 with scene b, so its first Start is at
        // 1.
        Assert.Equal(new[]
        {
            "a1:Start@1", "a2:Start@1", "a1:Update@1", "a2:Update@1",
            "a1:OnDisable@1", "a1:OnDestroy@1", "a2:OnDisable@1", "a2:OnDestroy@1",
            "b:Awake@0", "b:OnEnable@0",
        }, _log);
        Assert.Null(e.Find("switcher"));

        _log.Clear();
        e.Tick();
        Assert.Equal(new[] { "b:Start@1", "b:Update@1" }, _log);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    [InlineData("under", false)]
    [InlineData("on/kid", true)]
    [InlineData("on/offkid", false)]
    [InlineData("on/offkid/deep", false)]
    [InlineData("off/inner", false)]
    [InlineData("kid", true)]
    public void Engine_Find_returns_only_active_objects(string path, bool found)
    {
        using var e = TestWorld.Run(e =>
        {
            var on = e.CreateObject("on");
            e.CreateObject("kid", on);
            var offkid = e.CreateObject("offkid", on);
            e.CreateObject("deep", offkid);
            offkid.SetActive(false);
            var off = e.CreateObject("off");
            e.CreateObject("inner", off);
            e.CreateObject("under", off);
            off.SetActive(false);
        });
        // A bare name such as kid is found below the root level too, and one inactive ancestor is
        // enough to hide an object. The check after this one uses the last part of the path, deep
        // for on/offkid/deep; without a slash LastIndexOf gives -1 and the whole path is used.
        Assert.Equal(found, e.Find(path) != null);
        // The object is still there for anyone who asks for inactive ones too.
        Assert.NotNull(e.scene.FindAny(path[(path.LastIndexOf('/') + 1)..]));
    }

    [Fact]
    public void Instantiate_wakes_a_template_only_once_it_is_fully_built()
    {
        var assets = new AssetRegistry();
        bool childSeenInAwake = false, sideSeenInAwake = false;
        // The two start values differ, so their later comparison cannot succeed unless both were
        // set.
        int logAtEndOfBuild = -1, logBeforeInstantiate = -2;
        assets.Template("prefab/thing", root =>
        {
            var p = root.AddComponent(P("root"));
            // Both objects are made after this hook is set, one under the root and one outside it,
            // so seeing them proves that waking waited for the template to finish.
            p.awake = self => { childSeenInAwake = self.gameObject.Find("child") != null; sideSeenInAwake = self.engine.Find("side") != null; };
            root.engine.CreateObject("child", root).AddComponent(P("child"));
            // Made by the template but not under its root.
            root.engine.CreateObject("side").AddComponent(P("side"));
            logAtEndOfBuild = _log.Count;
        });
        GameObject made = null;
        using var e = TestWorld.Run(e =>
        {
            var spawner = e.CreateObject("spawner").AddComponent(P("spawner"));
            spawner.update = self =>
            {
                // Only the first update spawns; otherwise the second frame would make another set
                // and double the expected lines.
                if (self.updates != 1) return;
                logBeforeInstantiate = _log.Count;
                made = self.engine.Instantiate("prefab/thing", new Vector3(1, 2, 3), MathX.Euler(0, 90, 0));
            };
        }, assets: assets);
        _log.Clear();

        e.Ticks(2);

        // Equal counts mean that no probe logged anything between the call to Instantiate and the
        // end of the template's build.
        Assert.Equal(logBeforeInstantiate, logAtEndOfBuild);
        Assert.True(childSeenInAwake);
        Assert.True(sideSeenInAwake);
        // The name is the last part of the template path with (Clone) added.
        Assert.Equal("thing(Clone)", made.name);
        TestWorld.AssertNear(new Vector3(1, 2, 3), made.transform.position);
        TestWorld.AssertSameRotation(MathX.Euler(0, 90, 0), made.transform.rotation);
        foreach (var tag in new[] { "root", "child", "side" })
            Assert.Equal(new[] { $"{tag}:Awake@1", $"{tag}:OnEnable@1", $"{tag}:Start@2", $"{tag}:Update@2" }, Only(tag));
    }

    [Fact]
    public void Instantiate_during_the_scene_build_wakes_with_the_scene()
    {
        var assets = new AssetRegistry();
        assets.Template("prefab/thing", root => root.AddComponent(P("root")));
        int logAfterInstantiate = -1;
        using var e = TestWorld.Run(e =>
        {
            e.Instantiate("prefab/thing", Vector3.Zero, Quaternion.Identity);
            logAfterInstantiate = _log.Count;
            e.CreateObject("after").AddComponent(P("after"));
        }, assets: assets);

        // Inside a scene build, Instantiate leaves the waking to the scene, so the log is still
        // empty right after it. The root then wakes first because it was created before the object
        // after.
        Assert.Equal(0, logAfterInstantiate);
        Assert.Equal(new[] { "root:Awake@0", "root:OnEnable@0", "after:Awake@0", "after:OnEnable@0" }, _log);
        // An unknown template path gives null and a log line rather than an exception.
        Assert.Null(e.Instantiate("prefab/missing", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("missing template: prefab/missing", e.log.Lines());
    }

    [Fact]
    public void A_failing_Update_is_logged_and_the_others_still_update()
    {
        using var e = TestWorld.Run(e =>
        {
            e.CreateObject("before").AddComponent(P("before"));
            e.CreateObject("bad").AddComponent<Thrower>();
            e.CreateObject("after").AddComponent(P("after"));
        });

        // The failing component sits between the two probes in update order, so the counts of 20
        // show that neither neighbour misses a frame.
        e.Ticks(20);

        Assert.Equal(20, _log.Count(l => l.StartsWith("before:Update")));
        Assert.Equal(20, _log.Count(l => l.StartsWith("after:Update")));
        var errors = e.log.Lines().Where(l => l.Contains("Thrower") && l.Contains("boom")).ToList();
        Assert.NotEmpty(errors);
        // The line names the object as well as the component type, so the failing instance can be
        // found from the log.
        Assert.Contains("bad", errors[0]);
        // The same failure every frame must not flood the log.
        Assert.True(errors.Count <= 5, $"{errors.Count} lines");
    }
}
