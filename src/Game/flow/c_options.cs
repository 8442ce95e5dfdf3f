using System.Globalization;
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game.Scenes;

namespace Vantics.Game;

/// <summary>
/// The options dialog of the menu: volumes, fullscreen, vsync, frame cap, pausing on focus loss, and
/// both players' keys, pad buttons and assists. A binding is changed by pressing its button and then
/// the new key (or pad button); one that another action already uses where both are read is refused
/// with a note saying which. Stored keys that could not be used are marked.
/// </summary>
public sealed class c_options : Component
{
    public const string Holder = "g_options", OpenButton = "bu_options";
    /// <summary>Frames a rebinding waits for its key before it gives up.</summary>
    public const int CaptureFrames = 600, NoteFrames = 300;

    public GameObject g_panel;
    public readonly GameObject[] g_pages = new GameObject[OptionsPanel.Pages];
    public readonly Button[] tabs = new Button[OptionsPanel.Pages];
    public Text te_note;

    int _page;
    int _capture = -1, _armedAt, _waited;
    bool _capturePad;
    int _noteFrames;
    int _seenSettings = -1, _seenActions = -1;

    /// <summary>A control the dialog presses by a key of its own, with the text that names it in a refusal.</summary>
    sealed record OwnKey(Button Button, Key Key, Key[] Keys, string TextKey, string Suffix);
    readonly List<OwnKey> _own = new();

    /// <summary>Gives a control of the dialog its own key, shown on its keycap.</summary>
    public Button Own(Button b, Key key, string textKey, string suffix = "")
    {
        var k = new[] { key };
        b.Keys(KeyNames.Label(key), k);
        _own.Add(new OwnKey(b, key, k, textKey, suffix));
        return b;
    }

    /// <summary>
    /// A binding read in this dialog (the arrows, confirm, back, the page keys) wins over the dialog's own
    /// key: that control then shows no keycap rather than a key that would do two things.
    /// </summary>
    void GuardOwnKeys()
    {
        foreach (var o in _own)
        {
            bool taken = engine.actions.SlotUsing(o.Key, ActionScope.Options) >= 0;
            o.Button.keys = taken ? Array.Empty<Key>() : o.Keys;
            o.Button.keyLabel = taken ? "" : KeyNames.Label(o.Key);
        }
    }

    OwnKey OwnUsing(Key key)
    {
        foreach (var o in _own) if (o.Key == key) return o;
        return null;
    }

    public bool IsOpen => g_panel != null && g_panel.activeSelf;
    public int Page => _page;
    /// <summary>The binding waiting for its key, or -1.</summary>
    public int Capturing => _capture;
    public string Note => te_note?.text ?? "";

    c_text Table => engine.Find(Names.Cam0)?.GetComponent<c_text>();
    string T(string key) => Table?.f_text(key) ?? TextTable.NoMatch;

    public void f_press_open()
    {
        if (g_panel == null) return;
        g_panel.SetActive(true);
        SetNote("", Color.White);
        f_press_tab(0);
    }

    public void f_press_close()
    {
        StopCapture();
        g_panel?.SetActive(false);
    }

    public void f_press_tab(int n)
    {
        if (n < 0 || n >= OptionsPanel.Pages) return;
        StopCapture();
        _page = n;
        for (int i = 0; i < g_pages.Length; i++)
        {
            g_pages[i]?.SetActive(i == n);
            // A pad's highlight starts on the page's own tab.
            if (tabs[i] != null) tabs[i].nav = i == n ? NavMode.Default : NavMode.Normal;
        }
        Refresh();
    }

    public void f_press_volume(string key, int delta)
    {
        var s = engine.settings;
        s.SetInt(key, Math.Clamp(DisplayOptions.Volume(s, key) + delta, 0, 100));
    }

    public void f_press_toggle(string key) => engine.settings.SetInt(key, IsOn(key) ? 0 : 1);

    bool IsOn(string key)
    {
        var s = engine.settings;
        return key switch
        {
            DisplayOptions.Fullscreen => DisplayOptions.IsFullscreen(s),
            DisplayOptions.Vsync => DisplayOptions.IsVsync(s),
            _ => DisplayOptions.PausesOnFocusLoss(s),
        };
    }

    public void f_press_framecap()
    {
        var caps = DisplayOptions.FrameCaps;
        int i = Array.IndexOf(caps, DisplayOptions.Cap(engine.settings));
        engine.settings.SetInt(DisplayOptions.FrameCap, caps[(i + 1) % caps.Length]);
    }

    public void f_press_assist(int p)
    {
        var key = ActionTable.AssistSetting(p);
        engine.settings.SetInt(key, engine.actions.Assist(p) ? 0 : 1);
    }

    /// <summary>Waits for the new key (or the pad's button) of a binding; the keys of this frame do not count.</summary>
    public void f_press_bind(int slot, bool pad)
    {
        if (slot < 0 || slot >= ActionMap.SlotCount) return;
        _capture = slot;
        _capturePad = pad;
        _armedAt = engine.sceneFrame;
        _waited = 0;
        engine.ui.capturing = true;
        var name = ActionName(slot);
        SetNote(pad ? T("opt_press_pad0") + name + T("opt_press_pad1") : T("opt_press_key0") + name + T("opt_press_key1"), c_event_player.OutcomeGood, forever: true);
        Refresh();
    }

    /// <summary>Puts every binding of a page back to its default.</summary>
    public void f_press_reset(int page)
    {
        StopCapture();
        var s = engine.settings;
        for (int i = 0; i < ActionMap.SlotCount; i++)
        {
            var (d, p) = ActionMap.Slots[i];
            if (PageOf(p) != page) continue;
            var keyName = ActionTable.SettingName(d, p, false);
            var padName = ActionTable.SettingName(d, p, true);
            if (s.HasKey(keyName)) s.SetString(keyName, KeyNames.Name(d.DefaultKey(p)));
            if (s.HasKey(padName)) s.SetString(padName, d.Pad == PadButton.None ? KeyNames.NoneName : d.Pad.ToString());
        }
        SetNote(T("opt_reset_done"), Color.White);
    }

    static int PageOf(int player) => player < 0 ? 3 : 1 + player;

    string ActionName(int slot)
    {
        var (d, p) = ActionMap.Slots[slot];
        var name = T(d.TextKey);
        return p < 0 ? name : name + " (" + T("opt_tab_p" + p.ToString(CultureInfo.InvariantCulture)) + ")";
    }

    void StopCapture()
    {
        if (_capture < 0) return;
        _capture = -1;
        engine.ui.capturing = false;
        Refresh();
    }

    void Cancel()
    {
        StopCapture();
        SetNote("", Color.White);
    }

    void Accept(Key key)
    {
        int slot = _capture;
        var (d, p) = ActionMap.Slots[slot];
        bool pad = KeyNames.PadOf(key) >= 0;
        StopCapture();
        var label = KeyNames.Label(key);
        if (!pad && ActionTable.Reserved(key)) { SetNote(label + T("opt_reserved"), Bad); return; }
        // The dialog's own keys stay its own: a binding read here may not take one.
        if (!pad && (d.KeyScopes & ActionScope.Options) != 0 && OwnUsing(key) is { } own)
        {
            SetNote(label + T("opt_clash0") + T(own.TextKey) + own.Suffix + T("opt_clash1"), Bad);
            return;
        }
        int clash = engine.actions.ClashFor(slot, key);
        if (clash >= 0)
        {
            SetNote(label + T("opt_clash0") + ActionName(clash) + T("opt_clash1"), Bad);
            return;
        }
        engine.settings.SetString(ActionTable.SettingName(d, p, pad), KeyNames.Name(key));
        SetNote(ActionName(slot) + " : " + label, Good);
    }

    static readonly Color Bad = Color.Hex(0xFF8A8A), Good = Color.Hex(0x8CF5A0), TabBehind = new(0.55f, 0.6f, 0.72f, 1);

    void SetNote(string text, Color c, bool forever = false)
    {
        if (te_note == null) return;
        te_note.text = text;
        te_note.color = c;
        // The note's plate shows only under a note.
        te_note.transform.parent?.gameObject.SetActive(text.Length > 0);
        _noteFrames = forever ? -1 : text.Length == 0 ? 0 : NoteFrames;
    }

    public override void Update()
    {
        if (!IsOpen) return;
        var input = engine.input;
        if (_capture >= 0)
        {
            if (engine.sceneFrame == _armedAt) return;
            if (++_waited > CaptureFrames || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) { Cancel(); return; }
            int player = ActionMap.Slots[_capture].Player;
            for (int i = 0; i < input.keysDownCount; i++)
            {
                var k = input.KeyDownAt(i);
                if (k == Key.Escape) { Cancel(); return; }
                int pad = KeyNames.PadOf(k);
                if (_capturePad)
                {
                    // A player's pad binding is taken from that player's pad; the menu's from either.
                    if (pad < 0 || (player >= 0 && pad != player)) continue;
                    Accept(k);
                    return;
                }
                if (pad >= 0)
                {
                    if (engine.actions.PadDown(InputAction.Back, pad)) { Cancel(); return; }
                    continue;
                }
                Accept(k);
                return;
            }
            return;
        }
        if (engine.actions.Down(InputAction.Back)) { f_press_close(); return; }
        if (_noteFrames > 0 && --_noteFrames == 0) SetNote(ProblemNote(), Bad);
        if (_seenSettings != engine.settings.version || _seenActions != engine.actions.version) Refresh();
    }

    string ProblemNote() => engine.actions.Problems.Count > 0 ? T("opt_problem") : "";

    // ---- what the pages show ----

    void Refresh()
    {
        _seenSettings = engine.settings.version;
        _seenActions = engine.actions.version;
        if (g_panel == null) return;
        GuardOwnKeys();
        var s = engine.settings;
        Set(g_panel, "im_options/te_options_title", T("opt_title"));
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i] == null) continue;
            SetLabel(tabs[i].gameObject, T(TabText(i)));
            // The page shown has the bright tab; the others stand back.
            if (tabs[i].targetGraphic != null) tabs[i].targetGraphic.color = i == _page ? Color.White : TabBehind;
        }
        var page = g_pages[_page];
        if (page == null) return;
        switch (_page)
        {
            case 0:
                foreach (var (key, text, volume) in OptionsPanel.SoundRows)
                {
                    Set(page, "te_" + text, T(text));
                    if (volume)
                    {
                        int v = DisplayOptions.Volume(s, key);
                        Set(page, "te_" + text + "_value", v.ToString(CultureInfo.InvariantCulture) + "%");
                        var fill = page.Find("im_" + text + "_bar/im_fill");
                        if (fill != null) fill.transform.localScale = new System.Numerics.Vector3(v / 100f, 1, 1);
                    }
                    else SetLabel(page.Find("bu_" + text), ValueText(key));
                }
                break;
            case 1:
            case 2:
                int p = _page - 1;
                Set(page, "te_opt_assist", T("opt_assist"));
                Set(page, "te_opt_assist_help", T("opt_assist_help"));
                SetLabel(page.Find("bu_opt_assist" + p.ToString(CultureInfo.InvariantCulture)), T(engine.actions.Assist(p) ? "opt_on" : "opt_off"));
                RefreshKeys(page, p);
                break;
            default:
                RefreshKeys(page, -1);
                break;
        }
        SetLabel(page.Find("bu_opt_reset" + _page.ToString(CultureInfo.InvariantCulture)), T("opt_reset"));
        if (_capture < 0 && _noteFrames == 0) SetNote(ProblemNote(), Bad);
    }

    static string TabText(int i) => i switch { 0 => "opt_tab_sound", 1 => "opt_tab_p0", 2 => "opt_tab_p1", _ => "opt_tab_menu" };

    string ValueText(string key)
    {
        var s = engine.settings;
        if (key == DisplayOptions.FrameCap)
        {
            int cap = DisplayOptions.Cap(s);
            return cap == DisplayOptions.AutoCap ? T("opt_cap_auto") : cap == DisplayOptions.NoCap ? T("opt_cap_none") : cap.ToString(CultureInfo.InvariantCulture);
        }
        return T(IsOn(key) ? "opt_on" : "opt_off");
    }

    void RefreshKeys(GameObject page, int player)
    {
        var actions = engine.actions;
        Set(page, "te_opt_keyboard", T("opt_keyboard"));
        Set(page, "te_opt_pad", T("opt_pad"));
        for (int i = 0; i < ActionMap.SlotCount; i++)
        {
            var (d, p) = ActionMap.Slots[i];
            if (p != player || PageOf(p) != _page) continue;
            Set(page, "te_act_" + d.Name, T(d.TextKey));
            for (int k = 0; k < 2; k++)
            {
                bool pad = k == 1;
                var button = page.Find(OptionsPanel.BindButton(i, pad));
                if (button == null) continue;
                string label;
                if (_capture == i && _capturePad == pad) label = "…";
                else
                {
                    label = pad ? KeyNames.Label(actions.PadOf(i)) : KeyNames.Label(actions.KeyOf(i));
                    if (label.Length == 0) label = "—";
                    if (HasProblem(i, pad)) label = "⚠ " + label;
                }
                SetLabel(button, label);
                var img = button.GetComponent<Button>()?.targetGraphic;
                if (img != null) img.color = HasProblem(i, pad) ? Bad : Color.White;
            }
        }
    }

    bool HasProblem(int slot, bool pad)
    {
        foreach (var b in engine.actions.Problems) if (b.Slot == slot && b.Pad == pad) return true;
        return false;
    }

    // A page has its headers twice, one over each column: every child of the name gets the text.
    static void Set(GameObject root, string name, string text)
    {
        if (name.Contains('/')) { if (root.Find(name)?.GetComponent<Text>() is { } t) t.text = text; return; }
        foreach (var child in root.transform.Children)
            if (child.name == name && child.gameObject.GetComponent<Text>() is { } tc) tc.text = text;
    }

    static void SetLabel(GameObject go, string s)
    {
        var t = go?.GetComponentInChildren<Text>();
        if (t != null) t.text = s;
    }
}
