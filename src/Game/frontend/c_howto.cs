using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The how-to-play card on a player's half during an event's intro: what to do and which keys are this
/// player's. It only shows: any key or touch puts it away, and the event's own timings never wait for it.
/// </summary>
public sealed class c_howto : Component
{
    /// <summary>The player whose keys the card names. Set by the scene.</summary>
    public int in_p;
    IEventController _controller;
    bool _done;

    public override void Start()
    {
        _controller = engine.Find(Names.PointCam)?.GetComponent<IEventController>();
        var table = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        var ev = EventCatalogue.ByScene(engine.activeSceneName);
        if (table == null || ev == null) { f_hide(); return; }
        SetText("te_howto_title", table.f_text(ev.titleKey));
        SetText("te_howto_body", table.f_text("howto_" + ev.scene));
        SetText("im_howto_keys/te_howto_keys", KeysLine(ev, in_p, table.f_text, engine.actions));
        SetText("te_howto_skip", table.f_text("howto_skip"));
    }

    /// <summary>"A  D : Run    W : Jump": this player's keys (as bound, or the defaults without a map) and what the event calls them.</summary>
    public static string KeysLine(EventInfo ev, int p, Func<string, string> text, ActionMap map = null)
    {
        string L(InputAction a) => map != null ? map.Label(a, p) : KeyNames.Label(ActionTable.Of(a).DefaultKey(p));
        var line = L(InputAction.Dash0) + "  " + L(InputAction.Dash1) + " : " + text(ev.dashLabelKey);
        if (ev.actLabelKey != null) line += "      " + L(InputAction.Act) + " : " + text(ev.actLabelKey);
        return line;
    }

    void SetText(string child, string s)
    {
        var t = gameObject.Find(child)?.GetComponent<Text>();
        if (t != null) t.text = s;
    }

    void f_hide()
    {
        _done = true;
        gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (_done) return;
        var phase = _controller?.ControllerPhase;
        // The intro is over (or there is no event to explain): the card has had its time.
        if (phase != Phases.Event.In && phase != Phases.Event.Start && phase != Phases.Event.Pause) { f_hide(); return; }
        var input = engine.input;
        if (input.anyKeyDown || input.GetMouseButtonDown(0) || input.touchCount > 0) f_hide();
    }
}
