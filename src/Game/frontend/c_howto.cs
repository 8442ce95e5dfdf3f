using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The how-to-play card on a player's half during an event's intro: what to do and which keys are this
/// player's. It stays until that player's first input (a key or pad button of theirs, a touch in their
/// half), however long the intro takes to read; a race's gun waits for nobody, so there it fades at the
/// gun as well, and every card goes at the end of the event. It only shows: the event's own timings
/// never wait for it, and it takes no input from anyone.
/// </summary>
public sealed class c_howto : Component
{
    public const string Card = "g_howto";
    /// <summary>Frames the card takes to fade out once it goes.</summary>
    public const int FadeFrames = 15;

    /// <summary>The player whose keys the card names. Set by the scene.</summary>
    public int in_p;
    /// <summary>How many lines the body is set in. Set by the scene with the card's size.</summary>
    public int in_lines = 2;

    IEventController _controller;
    bool _race;
    int _fade = -1;
    bool _done;
    GraphicFade _look;

    /// <summary>Whether the card is still up and not fading.</summary>
    public bool Showing => !_done && _fade < 0;

    public override void Start()
    {
        var point = engine.Find(Names.PointCam);
        _controller = point?.GetComponent<IEventController>();
        _race = point?.GetComponent<IRace>() != null;
        var table = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        var ev = EventCatalogue.ByScene(engine.activeSceneName);
        if (table == null || ev == null) { f_hide(); return; }
        SetText("te_howto_body", Lines(table.f_text("howto_" + ev.scene), in_lines));
        SetText("im_howto_keys/te_howto_keys", KeysLine(ev, in_p, table.f_text, engine.actions));
        // Before a race's gun a key is a false start: that card says what it waits for instead.
        SetText("te_howto_skip", table.f_text(_race ? "howto_gun" : "howto_skip"));
        _look = new GraphicFade(gameObject);
    }

    /// <summary>"A  D : Run    W : Jump": this player's keys (as bound, or the defaults without a map) and what the event calls them.</summary>
    public static string KeysLine(EventInfo ev, int p, Func<string, string> text, ActionMap map = null)
    {
        string L(InputAction a) => map != null ? map.Label(a, p) : KeyNames.Label(ActionTable.Of(a).DefaultKey(p));
        var line = L(InputAction.Dash0) + "  " + L(InputAction.Dash1) + " : " + text(ev.dashLabelKey);
        if (ev.actLabelKey != null) line += "      " + L(InputAction.Act) + " : " + text(ev.actLabelKey);
        return line;
    }

    /// <summary>
    /// A text set in so many lines of about the same width: broken at spaces, after commas and full
    /// stops, or between two wide characters (Japanese has no spaces), never before closing punctuation.
    /// Wide characters count double. A short text, or one broken by hand, stays as it is.
    /// </summary>
    public static string Lines(string s, int lines)
    {
        if (lines < 2 || string.IsNullOrEmpty(s) || s.Contains('\n')) return s;
        var width = new float[s.Length + 1];
        for (int i = 0; i < s.Length; i++) width[i + 1] = width[i] + (Wide(s[i]) ? 2 : 1);
        float total = width[s.Length];
        if (total <= 56) return s;
        var sb = new System.Text.StringBuilder(s.Length + lines);
        int from = 0;
        for (int k = 1; k < lines; k++)
        {
            float goal = total * k / lines;
            int best = -1;
            float bestCost = float.MaxValue;
            for (int i = from + 1; i < s.Length - 1; i++)
            {
                int kind = BreakAt(s, i);
                if (kind == 0) continue;
                // A sentence's end is worth moving a little for; a break inside a word of wide characters least.
                float cost = MathF.Abs(width[i] - goal) - (kind == 3 ? total * 0.08f : kind == 2 ? total * 0.03f : 0) + (kind == 1 ? total * 0.02f : 0);
                if (cost < bestCost) { bestCost = cost; best = i; }
            }
            if (best < 0) break;
            int end = best;
            while (end > from && s[end - 1] == ' ') end--;
            sb.Append(s, from, end - from).Append('\n');
            from = best;
            while (from < s.Length && s[from] == ' ') from++;
        }
        sb.Append(s, from, s.Length - from);
        return sb.ToString();
    }

    /// <summary>Whether a line may start at i: 0 no, 1 between wide characters, 2 at a space or after a comma, 3 after a full stop.</summary>
    static int BreakAt(string s, int i)
    {
        char before = s[i - 1], at = s[i];
        if (IsClosing(at)) return 0;
        if (before == ' ') return i >= 2 && (s[i - 2] == '.' || s[i - 2] == '!' || s[i - 2] == '?' || s[i - 2] == ';') ? 3 : 2;
        if (before is '。' or '！' or '？') return 3;
        if (before is '、' or '，') return 2;
        if (at == ' ' || before is '(' or '「' or '（') return 0;
        return Wide(before) && Wide(at) ? 1 : 0;
    }

    static bool IsClosing(char c) => c is '、' or '。' or '，' or '！' or '？' or '」' or '）' or ')' or ',' or '.' or '!' or '?' or ';' or ':' or 'ー' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ';

    /// <summary>Hangul, kana, CJK ideographs and full-width forms: about twice a Latin letter's width.</summary>
    static bool Wide(char c) => (c >= 0x1100 && c <= 0x11FF) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60);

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
        if (_fade >= 0)
        {
            if (++_fade >= FadeFrames) { f_hide(); return; }
            _look?.Set(1 - _fade / (float)FadeFrames);
            return;
        }
        if (IntroOver(_controller?.ControllerPhase) || PlayersInput()) _fade = 0;
    }

    /// <summary>A race's card goes at the gun (or at a false start's restart, once the run is on), every card at the end.</summary>
    bool IntroOver(string phase)
    {
        if (phase == null) return true;
        if (phase == Phases.Event.End || phase == Phases.Event.Tape) return true;
        return _race && phase is not (Phases.Event.In or Phases.Event.Start or Phases.Event.Gun or Phases.Event.Bang or Phases.Event.Pause or Phases.Event.FalseStart);
    }

    /// <summary>This player's first input: their keys or pad, or a touch in their half. Alone, any key or touch is theirs.</summary>
    bool PlayersInput()
    {
        var input = engine.input;
        bool alone = (_controller?.Entry ?? 1) < 2;
        for (int i = 0; i < input.keysDownCount; i++)
        {
            var k = input.KeyDownAt(i);
            if (ActionTable.Reserved(k)) continue;
            if (alone || KeyNames.PadOf(k) == in_p || IsPlayersKey(k)) return true;
        }
        if (input.GetMouseButtonDown(0) && InMyHalf(input.mousePosition.Y, alone)) return true;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase == TouchPhase.Began && InMyHalf(t.position.Y, alone)) return true;
        }
        return false;
    }

    bool InMyHalf(float y, bool alone)
    {
        if (alone) return true;
        int half = engine.input.screenHeight / 2;
        return in_p == 0 ? y < half : y >= half;
    }

    bool IsPlayersKey(Key k)
    {
        var map = engine.actions;
        if (map == null) return false;
        for (var a = InputAction.Dash0; a <= InputAction.Close; a++)
            if (map.Matches(a, in_p, k, pads: false)) return true;
        return false;
    }
}
