/*
 * Works out by plain recursion and parent walks what the engine's UI and 3D lists should hold,
 * then compares that with the lists the engine keeps. Build makes one mixed scene; one test
 * applies a single named change to it in the middle of a frame, another applies hundreds of random
 * ones, and both call AssertListsMatchWalk after ticking. The last test goes through the input
 * queue to see which buttons a key reaches. The Expected helpers must go on reading objects and
 * components directly, since a helper that used the engine's lists would agree with their
 * mistakes.
 */
using Vantics.Engine;

namespace Vantics.Tests.Engine;

/// <summary>
/// The UI draw list, the key-reachable buttons and the 3D lists are kept as the scene changes; they must
/// always equal what a walk over the whole scene finds, in the same order.
/// </summary>
public sealed class SceneListsTests : IDisposable
{
    /// <summary>
    /// Set by each test and still null if building the world throws, hence the null check in
    /// Dispose.
    /// </summary>
    GameEngine _e;
    public void Dispose() => _e?.Dispose();

    // ---- what a full walk finds ----

    static void WalkUi(GameObject go, List<GameObject> into)
    {
        // Stopping here drops the whole subtree, which is right because nothing below an inactive
        // object can be active in the hierarchy.
        if (!go.activeInHierarchy) return;
        // Parents come before their children. An object without a rect is left out but its
        // children are still visited, which is how badge is found under man and marker.
        if (go.rect != null) into.Add(go);
        foreach (var ch in go.transform.Children) WalkUi(ch.gameObject, into);
    }

    static List<GameObject> ExpectedDrawList(Scene s)
    {
        var l = new List<GameObject>();
        foreach (var r in s.Roots) WalkUi(r, l);
        return l;
    }

    /// <summary>
    /// Buttons follow draw order. Disabled ones are dropped, and an object with two enabled buttons
    /// contributes both.
    /// </summary>
    static List<Button> ExpectedButtons(Scene s) =>
        ExpectedDrawList(s).SelectMany(go => go.Components.OfType<Button>().Where(b => b.enabled)).ToList();

    /// <summary>
    /// The order is that of AllComponents, not of a walk down the hierarchy.
    /// </summary>
    static List<T> ExpectedActive<T>(Scene s) where T : Component => s.AllComponents.OfType<T>().Where(c => c.isActiveAndEnabled).ToList();

    void AssertListsMatchWalk(string when)
    {
        var s = _e.scene;
        // Brings the UI lists up to date, so they and the walk describe the same moment.
        _e.ui.Collect();
        Assert.True(ExpectedDrawList(s).SequenceEqual(_e.ui.drawList), when + ": draw list\n expected " + Names(ExpectedDrawList(s)) + "\n got      " + Names(_e.ui.drawList));
        Assert.True(ExpectedButtons(s).SequenceEqual(_e.ui.buttons), when + ": buttons");
        // drawInfo runs parallel to drawList, entry i describing object i. Its button is expected
        // without an enabled check, unlike in ExpectedButtons.
        for (int i = 0; i < _e.ui.drawList.Count; i++)
        {
            var go = _e.ui.drawList[i];
            Assert.Same(go.GetComponent<Button>(), _e.ui.drawInfo[i].button);
            Assert.Same(ExpectedTint(go), _e.ui.drawInfo[i].tintButton);
            Assert.Same(ExpectedClip(go), _e.ui.drawInfo[i].clip);
        }
        var r = s.Renderables();
        Assert.True(ExpectedActive<MeshRenderer>(s).SequenceEqual(r.meshes), when + ": meshes");
        Assert.True(ExpectedActive<Camera>(s).SequenceEqual(r.cameras), when + ": cameras");
        Assert.True(ExpectedActive<TextMesh>(s).SequenceEqual(r.labels), when + ": labels");
        Assert.True(ExpectedActive<ParticleEmitter>(s).SequenceEqual(r.particles), when + ": particles");
    }

    /// <summary>
    /// The nearest Button counts, starting with the object itself: ok_label gets the one on ok, ok
    /// gets its own, and title gets null.
    /// </summary>
    static Button ExpectedTint(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is Button b) return b;
        return null;
    }

    /// <summary>
    /// The search starts at the parent, so a scroll view does not clip itself: row0 gets scroll,
    /// scroll gets null. An ancestor without a rect is passed over.
    /// </summary>
    static GameObject ExpectedClip(GameObject go)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.rect != null && t.gameObject.GetComponent<ScrollRect>() != null) return t.gameObject;
        return null;
    }

    static string Names(IEnumerable<GameObject> l) => string.Join(",", l.Select(g => g.name));

    // ---- a small mixed scene: UI under a 3D object, a scroll view, meshes, cameras, labels ----

    static void Build(GameEngine e)
    {
        var canvas = e.CreateUi("canvas");
        var panel = e.CreateUi("panel", canvas);
        e.CreateUi("title", panel).AddComponent<Text>();
        var ok = e.CreateUi("ok", panel);
        ok.AddComponent<Image>();
        ok.AddComponent<Button>();
        e.CreateUi("ok_label", ok).AddComponent<Text>();
        var scroll = e.CreateUi("scroll", canvas);
        scroll.AddComponent<ScrollRect>();
        var content = e.CreateUi("content", scroll);
        for (int i = 0; i < 3; i++) e.CreateUi("row" + i, content).AddComponent<Button>();
        var dialog = e.CreateUi("dialog", canvas);
        dialog.AddComponent<UiModal>();
        e.CreateUi("dialog_ok", dialog).AddComponent<Button>();
        // Starts switched off, so one subtree is missing from the lists until a change turns it
        // on. The tests reach it with FindAny.
        dialog.SetActive(false);

        var cam0 = e.CreateObject("cam0");
        cam0.AddComponent<Camera>();
        var cam1 = e.CreateObject("cam1");
        // The depths differ, but the expected camera order comes from AllComponents and takes no
        // account of depth.
        cam1.AddComponent<Camera>().depth = -1;
        var man = e.CreateObject("man");
        man.AddComponent<MeshRenderer>();
        var head = e.CreateObject("head", man);
        head.AddComponent<MeshRenderer>().mesh = MeshKind.Sphere;
        e.CreateObject("label", head).AddComponent<TextMesh>();
        e.CreateObject("dust", man).AddComponent<ParticleEmitter>();
        // A UI badge under a 3D object.
        var marker = e.CreateObject("marker", man);
        e.CreateUi("badge", marker).AddComponent<Image>();
        var ground = e.CreateObject("ground");
        ground.AddComponent<MeshRenderer>().mesh = MeshKind.Plane;
    }

    /// <summary>
    /// Each entry is a name for the failure message and an action on the scene from Build, so
    /// object names here must match the ones there. The brief object is made and destroyed within a
    /// single update and must leave nothing behind in the lists.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new (string, Action<GameEngine>)[]
    {
        ("a panel switched off", e => e.Find("panel").SetActive(false)),
        ("a dialog switched on", e => e.scene.FindAny("dialog").SetActive(true)),
        ("a 3D parent of UI and meshes switched off", e => e.Find("man").SetActive(false)),
        ("a button disabled", e => e.Find("ok").GetComponent<Button>().enabled = false),
        ("a mesh disabled", e => e.Find("head").GetComponent<MeshRenderer>().enabled = false),
        ("a camera disabled", e => e.Find("cam0").GetComponent<Camera>().enabled = false),
        ("a subtree destroyed", e => e.Destroy(e.Find("panel"))),
        ("a 3D object with UI destroyed", e => e.Destroy(e.Find("man"))),
        ("a UI object moved under another parent", e => e.Find("ok").transform.SetParent(e.Find("content").transform, false)),
        ("a UI object moved to the root", e => e.Find("title").transform.SetParent(null, false)),
        ("a UI object moved into an inactive parent", e => e.Find("ok").transform.SetParent(e.scene.FindAny("dialog").transform, false)),
        ("a 3D object moved under the UI", e => e.Find("marker").transform.SetParent(e.Find("panel").transform, false)),
        ("a row put last", e => e.Find("row0").transform.SetAsLastSibling()),
        ("a button added to a label", e => e.Find("title").AddComponent<Button>()),
        ("a new UI object", e => e.CreateUi("late", e.Find("panel")).AddComponent<Button>()),
        ("a new mesh under an inactive object", e => { var d = e.CreateObject("hidden"); d.SetActive(false); e.CreateObject("m", d).AddComponent<MeshRenderer>(); }),
        ("a mesh and a button made and destroyed in one frame", e => { var g = e.CreateUi("brief"); g.AddComponent<Button>(); g.AddComponent<MeshRenderer>(); e.Destroy(g); }),
        ("an object's rect taken away", e => e.Find("title").rect = null),
    }.Select(c => new object[] { c.Item1, c.Item2 });

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_lists_follow_each_change_made_during_a_frame(string what, Action<GameEngine> change)
    {
        _e = TestWorld.Run(Build);
        // Checking once before the change shows that the starting lists were right, so a later
        // failure belongs to the change.
        _e.Tick();
        AssertListsMatchWalk("before " + what);
        var go = _e.CreateObject("changer");
        var probe = go.AddComponent(new Probe(new List<string>(), "c"));
        bool done = false;
        // The change runs inside an update, in mid-frame. The flag keeps it to one run; without it
        // the second tick would, for one, add another "late" button.
        probe.update = _ => { if (!done) { done = true; change(_e); } };
        _e.Tick();
        AssertListsMatchWalk("after " + what);
        // A further frame catches entries that are lost or come back only after the tick in which
        // the change was made.
        _e.Tick();
        AssertListsMatchWalk("a frame after " + what);
    }

    [Fact]
    public void A_long_run_of_random_changes_keeps_the_lists_equal_to_the_walk()
    {
        _e = TestWorld.Run(Build);
        // The fixed seed repeats the same changes on each run, so the frame number in a failure
        // message can be reached again.
        var rnd = new Random(11);
        var all = new List<GameObject>();
        _e.scene.Walk(all.Add);
        for (int frame = 0; frame < 400; frame++)
        {
            // Between none and three changes a frame; on a frame without any the lists must simply
            // stay right.
            for (int k = rnd.Next(4); k > 0; k--)
            {
                // Repeated before each pick, because destroying an object can take others on this
                // list with it.
                all.RemoveAll(g => g.isDestroyed);
                if (all.Count == 0) break;
                var g = all[rnd.Next(all.Count)];
                switch (rnd.Next(9))
                {
                    case 0: g.SetActive(!g.activeSelf); break;
                    case 1: all.Add(rnd.Next(2) == 0 ? _e.CreateUi("u" + frame, g) : _e.CreateObject("o" + frame, g)); break;
                    case 2: if (g.rect != null) g.AddComponent<Button>(); else g.AddComponent<MeshRenderer>(); break;
                    case 3: foreach (var c in g.Components) if (c is Button or MeshRenderer or Camera) c.enabled = !c.enabled; break;
                    case 4:
                        var p = all[rnd.Next(all.Count)];
                        bool loop = false;
                        // Climbs from the new parent to the root. Meeting g, which includes p
                        // being g itself, means the move would put an object beneath itself, so it
                        // is skipped.
                        for (var t = p.transform; t != null; t = t.parent) if (t == g.transform) loop = true;
                        if (!loop) g.transform.SetParent(rnd.Next(5) == 0 ? null : p.transform, rnd.Next(2) == 0);
                        break;
                    // Comes up in 1 draw of 27, against 1 in 9 for a new object, which keeps the
                    // scene from emptying quickly.
                    case 5: if (rnd.Next(3) == 0) _e.Destroy(g); break;
                    case 6: g.transform.SetAsLastSibling(); break;
                    case 7: if (g.rect != null && g.GetComponent<ScrollRect>() == null) g.AddComponent<ScrollRect>(); break;
                    case 8: if (g.rect == null) g.AddComponent<TextMesh>(); break;
                }
            }
            _e.Tick();
            AssertListsMatchWalk("frame " + frame);
        }
    }

    [Fact]
    public void Keys_reach_a_button_switched_on_and_not_one_switched_off()
    {
        var hits = new List<string>();
        _e = TestWorld.Run(e =>
        {
            foreach (var n in new[] { "a", "b" })
            {
                var b = e.CreateUi(n).AddComponent<Button>().Keys("K", Key.K);
                b.onClick.Add(() => hits.Add(n));
            }
            e.Find("b").SetActive(false);
        });
        // Down and up each get their own tick, so the key is released before the next press.
        void PressK() { _e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.K)); _e.Tick(); _e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.K)); _e.Tick(); }
        PressK();
        _e.Find("a").SetActive(false);
        _e.scene.FindAny("b").SetActive(true);
        PressK();
        // One hit per press: a list that was not refreshed would give "a" twice or miss "b".
        Assert.Equal(new[] { "a", "b" }, hits);
    }
}
