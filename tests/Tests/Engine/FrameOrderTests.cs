/*
 * Pins down the sequence of Start, Update and LateUpdate within a frame, using components that
 * append tagged lines to one shared log. Each line ends in the scene frame number, so a single
 * list comparison checks both the order and the frame. The tests change the set of components
 * between or during frames, through a button, an Update hook, SetActive and Destroy, and compare
 * the lines that follow.
 */
using Vantics.Engine;

namespace Vantics.Tests.Engine;

/// <summary>A frame visits only components that still have to start or that update, in the order they were added.</summary>
public sealed class FrameOrderTests
{
    readonly List<string> _log = new();

    /// <summary>
    /// Has no Update, so it shows that a component with only LateUpdate is still visited, after the
    /// Updates of the frame.
    /// </summary>
    sealed class LateOnly : Component
    {
        public List<string> log;
        public string tag;
        public override void Start() => log.Add(tag + ":Start@" + engine.sceneFrame);
        public override void LateUpdate() => log.Add(tag + ":Late@" + engine.sceneFrame);
    }

    /// <summary>
    /// Has nothing but Start, so after frame 1 it must not appear in the log again.
    /// </summary>
    sealed class Quiet : Component
    {
        public List<string> log;
        public override void Start() => log.Add("quiet:Start@" + engine.sceneFrame);
    }

    [Fact]
    public void Added_by_a_button_it_starts_and_updates_in_that_frame_added_during_Update_it_waits_for_the_next()
    {
        GameObject host = null;
        using var e = TestWorld.Run(g =>
        {
            host = g.CreateObject("host");
            host.AddComponent(new Quiet { log = _log });
            host.AddComponent(new LateOnly { log = _log, tag = "late0" });
            var first = host.AddComponent(new Probe(_log, "first"));
            var b = g.CreateUi("bu").AddComponent<Button>().Keys("K", Key.K);
            b.onClick.Add(() => host.AddComponent(new Probe(_log, "pressed")));
            // The hook sees the current update already counted, so late1 is added in frame 3 and
            // first appears in frame 4.
            first.update = self => { if (self.updates == 3) host.AddComponent(new LateOnly { log = _log, tag = "late1" }); };
        });
        e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.K));
        e.Tick();
        e.input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.K));
        e.Ticks(2);
        var got = _log.Where(l => !l.Contains("Awake") && !l.Contains("OnEnable")).ToList();
        Assert.Equal(new[]
        {
            "quiet:Start@1", "late0:Start@1", "first:Start@1", "first:Update@1", "late0:Late@1",
            // The button's handler runs before the frame's Start and Update, so its component takes part at once.
            "pressed:Start@2", "first:Update@2", "pressed:Update@2", "late0:Late@2",
            // Added during Update: woken now, started next frame, late-updated only once started.
            "first:Update@3", "pressed:Update@3", "late0:Late@3",
            "late1:Start@4", "first:Update@4", "pressed:Update@4", "late0:Late@4", "late1:Late@4",
        }, got);
    }

    [Fact]
    public void A_component_inactive_for_many_frames_starts_when_switched_on_in_its_place_in_the_order()
    {
        GameObject sleeper = null;
        using var e = TestWorld.Run(g =>
        {
            g.CreateObject("a").AddComponent(new Probe(_log, "a"));
            sleeper = g.CreateObject("s");
            sleeper.AddComponent(new Probe(_log, "s"));
            sleeper.SetActive(false);
            g.CreateObject("b").AddComponent(new Probe(_log, "b"));
        });
        e.Ticks(5);
        sleeper.SetActive(true);
        _log.Clear();
        e.Tick();
        // Starts come before the frame's Updates, so s:Start leads although a was added earlier;
        // among the Updates s keeps its place between a and b.
        Assert.Equal(new[] { "s:Start@6", "a:Update@6", "s:Update@6", "b:Update@6" }, _log);
        // Destroyed, it leaves the lists and the others keep their order.
        e.Destroy(sleeper);
        // Frame 7 completes the destruction. Its lines are cleared, and frame 8 shows the order
        // that remains.
        e.Tick();
        _log.Clear();
        e.Tick();
        Assert.Equal(new[] { "a:Update@8", "b:Update@8" }, _log);
    }
}
