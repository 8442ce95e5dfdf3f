using System.Globalization;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// One player's entry panel: the country, the nickname, the button-swap option and READY. When every
/// player of the match is ready, a heart is spent, the playlist closes up and the first event loads.
/// </summary>
public sealed class c_select_ctry : Component
{
    public static readonly Color NotChosen = new(100 / 255f, 100 / 255f, 100 / 255f, 1);
    public static readonly Color Chosen = new(1, 1, 1, 1);
    public static readonly Color PreReady = new(0.74f, 1, 0.96f, 0.96f);
    public static readonly Color Ready = new(0.2f, 1, 0.2f, 1);

    /// <summary>The player this panel is for; the scene sets it.</summary>
    public int in_p;
    /// <summary>Whether this player is ready; the READY button's colour only shows it.</summary>
    public bool bo_ready;

    public int Player => in_p;

    public override void Start()
    {
        var s = engine.settings;
        if (s.GetInt(StoredKeys.option_button(in_p)) == 1)
            gameObject.Find("to_option_button")?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(true);
        s.SetInt(StoredKeys.player, 1);
        s.SetInt(StoredKeys.country(0), -1);
        s.SetInt(StoredKeys.country(1), -1);

        var table = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        string T(string k) => table?.f_text(k) ?? TextTable.NoMatch;
        if (in_p == 0)
        {
            var join = engine.Find("bu_join")?.GetComponentInChildren<Text>();
            if (join != null) join.text = T("bu_join");
        }
        var ready = gameObject.Find("bu_ready")?.GetComponentInChildren<Text>();
        if (ready != null) ready.text = T("bu_ready");
        SetText("te_title", T("te_title"));
        for (int i = 0; i < 6; i++) SetText("te_ctry" + N(i), T("te_ctry" + N(i)));
        SetText("te_nick", T("te_nick"));
        SetText("to_option_button/te_option_button", T("te_option_button"));

        var nickname = s.GetString(StoredKeys.nickname(in_p));
        if (nickname == "")
        {
            nickname = DefaultNickname(in_p);
            s.SetString(StoredKeys.nickname(in_p), nickname);
        }
        var field = Field;
        if (field != null)
        {
            field.text = nickname;
            field.onValueChanged.Add(f_refuse_mark_arrow);
            WatchTyping(field, T("te_nick_refused"));
        }
        if (in_p == 1) SetInteractable(false);
    }

    /// <summary>The rankings mark fresh entries with an arrow; a typed one is dropped on the spot.</summary>
    void f_refuse_mark_arrow(string typed)
    {
        var clean = RankText.WithoutMarkArrow(typed);
        if (!ReferenceEquals(clean, typed) && Field is { } field) field.text = clean;
    }

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    public static string DefaultNickname(int p) => N(p + 1) + "Player";

    InputField Field => gameObject.Find("in_nick")?.GetComponent<InputField>();

    void SetText(string child, string s)
    {
        var t = gameObject.Find(child)?.GetComponent<Text>();
        if (t != null) t.text = s;
    }

    void SetReady(bool ready)
    {
        bo_ready = ready;
        var img = gameObject.Find("bu_ready")?.GetComponent<Image>();
        if (img != null) img.color = ready ? Ready : PreReady;
    }

    bool IsReady(string panel) => engine.Find(panel)?.GetComponent<c_select_ctry>()?.bo_ready == true;

    public void f_press_ctry(int n)
    {
        for (int i = 0; i < 6; i++)
        {
            var img = gameObject.Find("im_ctry" + N(i))?.GetComponent<Image>();
            if (img != null) img.color = NotChosen;
        }
        var chosen = gameObject.Find("im_ctry" + N(n))?.GetComponent<Image>();
        if (chosen != null) chosen.color = Chosen;
        engine.settings.SetInt(StoredKeys.country(in_p), n);
        SetReady(false);
    }

    /// <summary>Keys and pads step through the six countries; the first step picks the first (or last) one.</summary>
    public void f_press_step(int d)
    {
        int cur = engine.settings.GetInt(StoredKeys.country(in_p));
        int n = cur < 0 || cur > 5 ? (d > 0 ? 0 : 5) : ((cur + d) % 6 + 6) % 6;
        f_press_ctry(n);
    }

    public void f_press_next() => f_press_step(1);
    public void f_press_prev() => f_press_step(-1);

    public void f_press_join()
    {
        engine.Find("bu_join")?.SetActive(false);
        engine.Find("im_p2_hidden")?.SetActive(false);
        engine.settings.SetInt(StoredKeys.player, 2);
    }

    public void f_press_ready()
    {
        var s = engine.settings;
        if (s.GetInt(StoredKeys.country(in_p)) >= 0)
        {
            SetReady(true);
            var field = Field;
            // Spaces before or after a name would only misalign it in the rankings.
            var nick = RankText.WithoutMarkArrow(field?.text ?? "").Trim();
            // A blank name would leave an empty row in the rankings: the panel's own name stands in.
            if (nick.Length == 0) nick = DefaultNickname(in_p);
            if (field != null) field.text = nick;
            s.SetString(StoredKeys.nickname(in_p), nick);
        }

        int players = s.GetInt(StoredKeys.player);
        if (!(IsReady("select_ctry_p0") && (players == 1 || (players == 2 && IsReady("select_ctry_p1"))))) return;

        engine.Find("g_heart")?.GetComponent<c_ui_heart>()?.f_heart_1minus();
        var games = new List<string>(5);
        for (int i = 0; i < 5; i++)
        {
            var g = s.GetString(StoredKeys.game(i));
            if (g != "") games.Add(g);
        }
        for (int i = 0; i < 5; i++) s.SetString(StoredKeys.game(i), i < games.Count ? games[i] : "");
        for (int i = 0; i < 5; i++) s.SetString(StoredKeys.record(i), "");
        s.SetInt(StoredKeys.current_event, 0);
        var first = s.GetString(StoredKeys.game(0));
        if (engine.HasScene(first)) engine.LoadScene(first);
        else
        {
            // An empty or unknown playlist cannot be played: back to the menu rather than a dead screen.
            engine.log.Log("no playable first event: \"" + first + "\"");
            engine.LoadScene("main");
        }
    }

    public void f_change_option_button()
    {
        var key = StoredKeys.option_button(in_p);
        engine.settings.SetInt(key, 1 - engine.settings.GetInt(key));
    }

    /// <summary>The note under the field that says why a typed character did not go in.</summary>
    public GameObject refusedNote;
    /// <summary>Frames the field flashes red and shakes, and the note shows, after a refused character.</summary>
    public const int RefusedFlashFrames = 24, RefusedNoteFrames = 150;
    int _refusedFrames = -1;
    Image _fieldImage;
    Color _fieldColor;
    float _fieldX;

    /// <summary>Typing takes only what the font draws (an emoji would be a box in every ranking).</summary>
    void WatchTyping(InputField field, string why)
    {
        field.acceptsCharacter = FontCoverage.Covers;
        field.onRefused.Add(_ => f_refused());
        _fieldImage = field.GetComponent<Image>();
        if (_fieldImage != null) _fieldColor = _fieldImage.color;
        _fieldX = field.transform.localPosition.X;
        var note = refusedNote?.Find("te_nick_refused")?.GetComponent<Text>();
        if (note != null) note.text = why;
    }

    public void f_refused()
    {
        _refusedFrames = 0;
        refusedNote?.SetActive(true);
    }

    public bool RefusalShowing => refusedNote != null && refusedNote.activeSelf;

    void AnimateRefusal()
    {
        if (_refusedFrames < 0) return;
        int f = _refusedFrames++;
        var field = Field;
        if (field != null)
        {
            float k = f < RefusedFlashFrames ? 1 - f / (float)RefusedFlashFrames : 0;
            if (_fieldImage != null) _fieldImage.color = Color.Lerp(_fieldColor, Color.Hex(0xFF8A8A), k);
            var p = field.transform.localPosition;
            field.transform.localPosition = new System.Numerics.Vector3(_fieldX + MathF.Sin(f * 1.9f) * 9 * k, p.Y, p.Z);
        }
        if (f >= RefusedNoteFrames)
        {
            refusedNote?.SetActive(false);
            _refusedFrames = -1;
        }
    }

    bool _wasEditing;

    public override void Update()
    {
        AnimateRefusal();
        // The panel's own default name gives way to typing, and comes back if nothing was typed.
        var field = Field;
        if (field != null && field.isFocused != _wasEditing)
        {
            _wasEditing = field.isFocused;
            // A name edited after READY is only taken by pressing READY again.
            if (field.isFocused && bo_ready) SetReady(false);
            if (field.isFocused && field.text == DefaultNickname(in_p)) field.text = "";
            else if (!field.isFocused && string.IsNullOrWhiteSpace(field.text)) field.text = engine.settings.GetString(StoredKeys.nickname(in_p)) is { Length: > 0 } stored ? stored : DefaultNickname(in_p);
            else if (!field.isFocused) field.text = field.text.Trim();
        }
        if (in_p == 1)
        {
            // Player 1's controls wake only once the second player has joined.
            var cover = _cover ??= engine.Find("im_p2_hidden");
            SetInteractable(cover == null || !cover.activeSelf);
        }
        if (engine.actions.Down(InputAction.Back) || engine.input.GetMouseButtonDown(1)) engine.LoadScene("main");
    }

    readonly List<Button> _buttons = new();
    // Player 1's cover, found once: every frame asks whether it still shows.
    GameObject _cover;
    bool? _interactable;

    void SetInteractable(bool on)
    {
        if (_interactable == on) return;
        _interactable = on;
        _buttons.Clear();
        gameObject.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons) b.interactable = on;
        var toggle = gameObject.Find("to_option_button")?.GetComponent<Toggle>();
        if (toggle != null) toggle.interactable = on;
        var field = Field;
        if (field != null) field.interactable = on;
    }
}
