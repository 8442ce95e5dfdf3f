using System.Globalization;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// An event whose scene is not built yet: it shows the title and each panel's READY button, leaves no
/// winner for its playlist position, and moves on once every player has pressed READY, so any playlist
/// runs through to the results.
/// </summary>
public sealed class c_standin_event : Component
{
    public string phase = "ready";
    int entry;
    bool[] bo_ready = new bool[2];
    c_function c_func;
    public GameObject g_2pblack;

    public int Entry => entry;

    public override void Start()
    {
        var s = engine.settings;
        entry = s.GetInt(StoredKeys.player) == 2 ? 2 : 1;
        if (entry == 1) { engine.Destroy(engine.Find("g_1")); g_2pblack?.SetActive(true); }
        c_func = GetComponent<c_function>();
        s.SetInt(StoredKeys.winner(s.GetInt(StoredKeys.current_event)), -1);
        var table = engine.Find("cam0")?.GetComponent<c_text>();
        for (int p = 0; p < entry; p++)
        {
            var panel = "g_" + p.ToString(CultureInfo.InvariantCulture);
            var label = engine.Find(panel + "/g_next/bu_next")?.GetComponentInChildren<Text>();
            if (label != null && table != null) label.text = table.f_text("bu_next");
            var title = engine.Find(panel + "/g_next/te_next")?.GetComponent<Text>();
            if (title != null && table != null) title.text = table.f_text(EventCatalogue.ByScene(engine.activeSceneName)?.titleKey ?? TextTable.NoMatch);
        }
    }

    /// <summary>Player p is ready; the last one to press moves the match on.</summary>
    public void f_press_ready(int p)
    {
        if (phase != "ready" || p < 0 || p >= entry || bo_ready[p]) return;
        bo_ready[p] = true;
        var button = engine.Find("g_" + p.ToString(CultureInfo.InvariantCulture) + "/g_next/bu_next");
        var img = button?.GetComponent<Image>();
        if (img != null) img.color = c_select_ctry.Ready;
        var b = button?.GetComponent<Button>();
        if (b != null) b.interactable = false;
        for (int i = 0; i < entry; i++) if (!bo_ready[i]) return;
        phase = "end";
        c_func?.f_next_event();
    }
}
