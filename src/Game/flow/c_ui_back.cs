using Vantics.Engine;

namespace Vantics.Game;

/// <summary>Anything the back dialog freezes and thaws.</summary>
public interface IPausable
{
    void f_pause(bool ps);
}

/// <summary>What the back dialog pauses in an event scene, in order: controller, computer athlete, each panel then its athlete.</summary>
public interface IPausableEvent
{
    IEnumerable<IPausable> PauseOrder(int players);
}

/// <summary>The back dialog: asks whether to leave for the menu and freezes whatever runs while it is open.</summary>
public sealed class c_ui_back : Component
{
    public GameObject g;
    bool b_active;

    public override void Start()
    {
        var table = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        if (g != null && table != null)
        {
            SetText(g.transform.Find("g_back_te_title")?.gameObject, table.f_text("g_back_te_title"));
            SetText(g.transform.Find("g_back_bu_ok")?.gameObject, table.f_text("g_back_bu_ok"));
            SetText(g.transform.Find("g_back_bu_cancel")?.gameObject, table.f_text("g_back_bu_cancel"));
        }
        g?.SetActive(false);
    }

    static void SetText(GameObject go, string s)
    {
        var t = go?.GetComponentInChildren<Text>();
        if (t != null) t.text = s;
    }

    public bool IsOpen => b_active;

    public override void Update()
    {
        var input = engine.input;
        var actions = engine.actions;
        bool secondary = !(engine.Service<IPlatform>()?.IsAndroid ?? false) && input.GetMouseButtonDown(1);
        bool back = actions.Down(InputAction.Pause) || secondary;
        if (b_active)
        {
            // The back key of the keyboard or a pad closes it too.
            if (back || actions.Down(InputAction.Back)) f_press_cancel();
            return;
        }
        // A window that loses the focus stops the event where it stands, unless the player turned that off.
        bool away = input.focusLost && Vantics.Engine.Settings.DisplayOptions.PausesOnFocusLoss(engine.settings, engine.log.Log);
        if (!back && !away) return;
        g?.SetActive(true);
        b_active = true;
        engine.time.timeScale = 0;
        f_phase(true);
    }

    public void f_press_cancel()
    {
        engine.time.timeScale = 1;
        g?.SetActive(false);
        b_active = false;
        f_phase(false);
    }

    public void f_press_ok()
    {
        engine.time.timeScale = 1;
        engine.LoadScene("main");
    }

    void f_phase(bool pause)
    {
        if (EventCatalogue.ByScene(engine.activeSceneName) == null) return;
        var ev = engine.Find(Names.PointCam)?.GetComponent<IPausableEvent>();
        if (ev == null) return;
        foreach (var p in ev.PauseOrder(engine.settings.GetInt(StoredKeys.player))) p?.f_pause(pause);
    }
}
