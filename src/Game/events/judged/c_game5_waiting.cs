using Vantics.Engine;
using Vantics.Game.Scenes;

namespace Vantics.Game;

/// <summary>
/// The half of the player who waits in a two-player dive: his camera looks at the pool while the other
/// diver's judges show on the other half, so a plate at its foot names whose dive it is.
/// </summary>
public sealed class c_game5_waiting : Component
{
    /// <summary>The player whose half this is.</summary>
    public int in_p;
    public GameObject g_plate;
    public Text te_name;
    c_game5 _c;
    GameObject _howto;
    int _shownTurn = -1;

    public static readonly Color[] PlayerColors = { Color.Hex(0xFFC83D), Color.Hex(0x56CCF2) };

    public override void Start()
    {
        _c = engine.Find(Names.PointCam)?.GetComponent<c_game5>();
        _howto = gameObject.Find("g_howto");
        // At the foot of the half, where the waiting player's buttons would be: the diver falls down its middle.
        g_plate = UiKit.Box(engine, "g_waiting", gameObject, 0, 74, 460, 108, 0.5f, 0f);
        UiKit.Picture(g_plate, engine, null, new Color(0.04f, 0.07f, 0.18f, 0.9f), 20).raycastTarget = false;
        var head = UiKit.Box(engine, "te_waiting", g_plate, 0, 28, 440, 36);
        var ht = head.AddComponent<Text>();
        ht.fontSize = 26; ht.color = UiKit.Accent; ht.outline = 2;
        ht.text = engine.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text("te_now_diving") ?? "";
        var name = UiKit.Box(engine, "te_waiting_name", g_plate, 0, -18, 440, 52);
        te_name = name.AddComponent<Text>();
        te_name.fontSize = 40; te_name.outline = 3;
        g_plate.SetActive(false);
        // The rank windows and the end's plates still draw over it.
        PanelKit.RaiseWindows(gameObject);
    }

    public override void Update()
    {
        if (g_plate == null) return;
        bool show = _c != null && _c.Entry == 2 && _c.Turn != in_p && _c.Attempt(_c.Turn) >= 0
            && _c.phase != Phases.Event.End && (_howto == null || !_howto.activeInHierarchy);
        if (show && _shownTurn != _c.Turn)
        {
            _shownTurn = _c.Turn;
            var nick = engine.settings.GetString(StoredKeys.nickname(_shownTurn));
            te_name.text = string.IsNullOrWhiteSpace(nick) ? c_select_ctry.DefaultNickname(_shownTurn) : nick;
            te_name.color = PlayerColors[_shownTurn & 1];
        }
        if (g_plate.activeSelf != show) g_plate.SetActive(show);
    }
}
