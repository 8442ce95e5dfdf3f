using Vantics.Engine.Settings;

namespace Vantics.Engine;

/// <summary>A stored binding the game could not use, and why: the options screen shows it.</summary>
public readonly record struct BindingProblem(int Slot, bool Pad, string Stored, BindingProblem.Kind Why, int OtherSlot)
{
    public enum Kind { NotAKey, Reserved, Clash }
}

/// <summary>
/// The bindings in force: every action's key and pad button, read from the stored settings (the
/// defaults where nothing usable is stored) and read again the moment one of them changes. Answers
/// whether an action went down, is held or came up this frame, without garbage, and which device each
/// player used last, for the keycaps.
/// </summary>
public sealed class ActionMap
{
    readonly InputState _input;
    readonly StoredSettings _settings;
    readonly DebugLog _log;

    /// <summary>One binding: a menu action has one, a per-player action one per player.</summary>
    public readonly record struct SlotInfo(ActionDef Def, int Player);

    static readonly SlotInfo[] s_slots = MakeSlots();
    static readonly int[] s_slotOf = MakeSlotIndex();
    // The stored settings of each slot, made once: reading the bindings again makes no garbage.
    static readonly string[] s_keySetting = s_slots.Select(s => ActionTable.SettingName(s.Def, s.Player, false)).ToArray();
    static readonly string[] s_padSetting = s_slots.Select(s => ActionTable.SettingName(s.Def, s.Player, true)).ToArray();
    static readonly string[] s_assistSetting = { ActionTable.AssistSetting(0), ActionTable.AssistSetting(1) };
    public static int SlotCount => s_slots.Length;

    /// <summary>How many slots the earlier layouts of the bindings had: each is the start of this one.</summary>
    public static readonly int[] EarlierSlotCounts = ActionTable.LaterLayouts.Select(a => Array.FindIndex(s_slots, s => s.Def.Action == a)).ToArray();
    public static IReadOnlyList<SlotInfo> Slots => s_slots;

    static SlotInfo[] MakeSlots()
    {
        var list = new List<SlotInfo>();
        foreach (var d in ActionTable.All)
        {
            if (!d.PerPlayer) list.Add(new SlotInfo(d, -1));
            else
            {
                if (!d.SecondPlayerOnly) list.Add(new SlotInfo(d, 0));
                list.Add(new SlotInfo(d, 1));
            }
        }
        return list.ToArray();
    }

    static int[] MakeSlotIndex()
    {
        var t = new int[256 * 3];
        Array.Fill(t, -1);
        for (int i = 0; i < s_slots.Length; i++)
        {
            var s = s_slots[i];
            if (s.Player < 0) { for (int p = 0; p < 3; p++) t[(int)s.Def.Action * 3 + p] = i; }
            else t[(int)s.Def.Action * 3 + s.Player + 1] = i;
        }
        return t;
    }

    /// <summary>The slot of an action for a player (a menu action's whoever asks); -1 when there is none.</summary>
    public static int SlotOf(InputAction a, int player) => player < -1 || player > 1 ? -1 : s_slotOf[(int)a * 3 + player + 1];

    readonly Key[] _key = new Key[s_slots.Length];
    readonly PadButton[] _pad = new PadButton[s_slots.Length];
    // The keys a slot's pad button arrives as: a player's own pad, or for the menu's either pad.
    readonly Key[] _pad0 = new Key[s_slots.Length], _pad1 = new Key[s_slots.Length];
    readonly bool[] _assist = new bool[2];
    readonly List<BindingProblem> _problems = new();
    readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    int _seen = -1;
    InputProfile _locked;

    readonly bool[] _lastPad = new bool[2], _padBefore = new bool[2];
    bool _lastPadAny;

    /// <summary>Changes whenever a binding or a player's device changes: keycaps read it to know when to look again.</summary>
    public int version { get; private set; }

    public ActionMap(InputState input, StoredSettings settings, DebugLog log)
    {
        _input = input;
        _settings = settings;
        _log = log;
    }

    /// <summary>The bindings that could not be used as stored, as of the last reading.</summary>
    public IReadOnlyList<BindingProblem> Problems { get { Ensure(); return _problems; } }

    /// <summary>Plays by a recorded profile from now on: stored settings no longer change the bindings.</summary>
    public void UseProfile(InputProfile p)
    {
        if (p == null) return;
        _locked = p.Copy();
        Apply(_locked);
        // The devices the run's players had used last: the highlights show (and move) as they did.
        _lastPad[0] = _padBefore[0] = p.LastPad[0];
        _lastPad[1] = _padBefore[1] = p.LastPad[1];
        _lastPadAny = p.LastPad[0] || p.LastPad[1];
        version++;
    }

    public bool IsLocked => _locked != null;

    /// <summary>The bindings and assists in force now.</summary>
    public InputProfile Profile()
    {
        Ensure();
        var p = new InputProfile();
        Array.Copy(_key, p.Keys, _key.Length);
        Array.Copy(_pad, p.Pads, _pad.Length);
        p.Assist[0] = _assist[0];
        p.Assist[1] = _assist[1];
        p.LastPad[0] = _lastPad[0];
        p.LastPad[1] = _lastPad[1];
        return p;
    }

    void Ensure()
    {
        if (_locked != null || _seen == _settings.version) return;
        _seen = _settings.version;
        Resolve();
    }

    void Apply(InputProfile p)
    {
        for (int i = 0; i < _key.Length; i++)
        {
            _key[i] = p.Keys[i];
            _pad[i] = p.Pads[i];
            SetPadKeys(i);
        }
        _assist[0] = p.Assist[0];
        _assist[1] = p.Assist[1];
    }

    void SetPadKeys(int i)
    {
        int player = s_slots[i].Player;
        _pad0[i] = player == 1 ? Key.None : KeyNames.PadKey(0, _pad[i]);
        _pad1[i] = player == 0 ? Key.None : KeyNames.PadKey(1, _pad[i]);
    }

    // ---- reading the stored bindings ----

    void Resolve()
    {
        KeepBefore();
        _problems.Clear();
        for (int i = 0; i < s_slots.Length; i++)
        {
            var (d, p) = s_slots[i];
            _key[i] = ReadKey(i, s_keySetting[i], d.DefaultKey(p));
            _pad[i] = ReadPad(i, s_padSetting[i], d.Pad);
            SetPadKeys(i);
        }
        // A binding that clashes with another where both are read goes back to its default; a default is
        // never the one to give way, and the defaults themselves never clash.
        for (int pass = 0; pass < 4; pass++)
        {
            bool changed = false;
            for (int i = 0; i < s_slots.Length; i++)
                for (int j = i + 1; j < s_slots.Length; j++)
                {
                    if (KeysClash(i, j)) changed |= GiveWay(i, j, false);
                    if (PadsClash(i, j)) changed |= GiveWay(i, j, true);
                }
            if (!changed) break;
        }
        for (int p = 0; p < 2; p++) _assist[p] = _settings.GetInt(s_assistSetting[p]) == 1;
        if (!Unchanged()) version++;
    }

    // What was in force before a reading, to tell whether the keycaps must change.
    readonly Key[] _beforeKeys = new Key[s_slots.Length];
    readonly PadButton[] _beforePads = new PadButton[s_slots.Length];

    void KeepBefore()
    {
        Array.Copy(_key, _beforeKeys, _key.Length);
        Array.Copy(_pad, _beforePads, _pad.Length);
    }

    bool Unchanged() => _key.AsSpan().SequenceEqual(_beforeKeys) && _pad.AsSpan().SequenceEqual(_beforePads);

    Key ReadKey(int slot, string name, Key fallback)
    {
        if (!_settings.HasKey(name)) return fallback;
        var stored = _settings.GetString(name);
        if (KeyNames.IsNoneName(stored)) return Key.None;
        var k = KeyNames.ParseKey(stored);
        if (k == Key.None) return Problem(slot, false, name, stored, BindingProblem.Kind.NotAKey, -1, fallback);
        if (ActionTable.Reserved(k)) return Problem(slot, false, name, stored, BindingProblem.Kind.Reserved, -1, fallback);
        return k;
    }

    PadButton ReadPad(int slot, string name, PadButton fallback)
    {
        if (!_settings.HasKey(name)) return fallback;
        var stored = _settings.GetString(name);
        if (KeyNames.IsNoneName(stored)) return PadButton.None;
        var b = KeyNames.ParsePad(stored);
        if (b == PadButton.None) { Problem(slot, true, name, stored, BindingProblem.Kind.NotAKey, -1, Key.None); return fallback; }
        return b;
    }

    Key Problem(int slot, bool pad, string name, string stored, BindingProblem.Kind why, int other, Key fallback)
    {
        // A number stored where a name belongs reads as "": say what is there.
        if (stored.Length == 0 && _settings.All.TryGetValue(name, out var v) && v.IsInt) stored = v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _problems.Add(new BindingProblem(slot, pad, stored, why, other));
        var line = "binding " + name + " = \"" + stored + "\" " + why switch
        {
            BindingProblem.Kind.NotAKey => pad ? "is not a pad button" : "is not a key",
            BindingProblem.Kind.Reserved => "is the window's own key",
            _ => "clashes with " + (pad ? s_padSetting : s_keySetting)[other],
        } + "; the default stands";
        if (_logged.Add(line)) _log?.Log(line);
        return fallback;
    }

    bool AtDefault(int i, bool pad) => pad ? _pad[i] == s_slots[i].Def.Pad : _key[i] == s_slots[i].Def.DefaultKey(s_slots[i].Player);

    bool KeysClash(int i, int j) =>
        _key[i] != Key.None && _key[i] == _key[j] && (s_slots[i].Def.KeyScopes & s_slots[j].Def.KeyScopes) != 0;

    bool PadsClash(int i, int j)
    {
        if ((s_slots[i].Def.PadScopes & s_slots[j].Def.PadScopes) == 0) return false;
        return (_pad0[i] != Key.None && _pad0[i] == _pad0[j]) || (_pad1[i] != Key.None && _pad1[i] == _pad1[j]);
    }

    bool GiveWay(int i, int j, bool pad)
    {
        bool di = AtDefault(i, pad), dj = AtDefault(j, pad);
        if (di && dj) return false;
        if (!di) Revert(i, j, pad);
        if (!dj) Revert(j, i, pad);
        return true;
    }

    void Revert(int i, int other, bool pad)
    {
        var (d, p) = s_slots[i];
        var name = pad ? s_padSetting[i] : s_keySetting[i];
        if (pad)
        {
            Problem(i, true, name, KeyNames.Name(KeyNames.PadKey(0, _pad[i])), BindingProblem.Kind.Clash, other, Key.None);
            _pad[i] = d.Pad;
            SetPadKeys(i);
        }
        else
        {
            Problem(i, false, name, KeyNames.Name(_key[i]), BindingProblem.Kind.Clash, other, Key.None);
            _key[i] = d.DefaultKey(p);
        }
    }

    /// <summary>
    /// The binding that a new key for a slot would clash with, or -1 when it is free: what the options
    /// screen asks before it stores one.
    /// </summary>
    public int ClashFor(int slot, Key key)
    {
        Ensure();
        bool pad = KeyNames.PadOf(key) >= 0;
        var scopes = pad ? s_slots[slot].Def.PadScopes : s_slots[slot].Def.KeyScopes;
        var button = KeyNames.ButtonOf(key);
        for (int j = 0; j < s_slots.Length; j++)
        {
            if (j == slot) continue;
            var other = pad ? s_slots[j].Def.PadScopes : s_slots[j].Def.KeyScopes;
            if ((scopes & other) == 0) continue;
            if (!pad && _key[j] == key) return j;
            if (pad && _pad[j] == button && SharesPad(slot, j)) return j;
        }
        return -1;
    }

    static bool SharesPad(int a, int b)
    {
        int pa = s_slots[a].Player, pb = s_slots[b].Player;
        return pa < 0 || pb < 0 || pa == pb;
    }

    // ---- what the game asks ----

    /// <summary>The first binding that has this key where a screen of these scopes reads it, or -1.</summary>
    public int SlotUsing(Key key, ActionScope scopes)
    {
        Ensure();
        for (int j = 0; j < s_slots.Length; j++)
            if (_key[j] == key && (s_slots[j].Def.KeyScopes & scopes) != 0) return j;
        return -1;
    }

    public Key KeyOf(int slot) { Ensure(); return slot < 0 ? Key.None : _key[slot]; }
    public PadButton PadOf(int slot) { Ensure(); return slot < 0 ? PadButton.None : _pad[slot]; }
    public Key KeyOf(InputAction a, int player = -1) => KeyOf(SlotOf(a, player));
    public PadButton PadOf(InputAction a, int player = -1) => PadOf(SlotOf(a, player));

    /// <summary>Whether the player's hold-to-run assist is on.</summary>
    public bool Assist(int player) { Ensure(); return player is 0 or 1 && _assist[player]; }

    /// <summary>The action went down this frame, on the keyboard or a pad (a per-player action asked with -1: either player's).</summary>
    public bool Down(InputAction a, int player = -1) => Test(a, player, 0, true, true);
    public bool Held(InputAction a, int player = -1) => Test(a, player, 1, true, true);
    public bool Up(InputAction a, int player = -1) => Test(a, player, 2, true, true);
    public bool KeyboardDown(InputAction a, int player = -1) => Test(a, player, 0, true, false);

    /// <summary>A menu action went down on one pad (0 or 1).</summary>
    public bool PadDown(InputAction a, int pad) => PadTest(SlotOf(a, -1), pad, 0);
    public bool PadHeld(InputAction a, int pad) => PadTest(SlotOf(a, -1), pad, 1);

    bool PadTest(int s, int pad, int what)
    {
        if (s < 0) return false;
        Ensure();
        return Is(pad == 0 ? _pad0[s] : _pad1[s], what);
    }

    bool Test(InputAction a, int player, int what, bool keys, bool pads)
    {
        Ensure();
        if (player == -1 && ActionTable.Of(a) is { PerPlayer: true })
            return TestSlot(SlotOf(a, 0), what, keys, pads) || TestSlot(SlotOf(a, 1), what, keys, pads);
        return TestSlot(SlotOf(a, player), what, keys, pads);
    }

    bool TestSlot(int s, int what, bool keys, bool pads)
    {
        if (s < 0) return false;
        if (keys && Is(_key[s], what)) return true;
        if (keys && what == 0 && _key[s] == Key.Enter && _input.GetKeyDown(Key.KpEnter)) return true;
        return pads && (Is(_pad0[s], what) || Is(_pad1[s], what));
    }

    bool Is(Key k, int what) => k != Key.None && what switch
    {
        0 => _input.GetKeyDown(k),
        1 => _input.GetKey(k),
        _ => _input.GetKeyUp(k),
    };

    /// <summary>Whether a key stands for the action: the keyboard binding (the keypad's Enter with Enter), or the pad button on the pad it belongs to.</summary>
    public bool Matches(InputAction a, int player, Key key, bool pads = true)
    {
        if (a == InputAction.None || key == Key.None) return false;
        Ensure();
        int s = SlotOf(a, player);
        if (s < 0) return false;
        if (_key[s] == key || (key == Key.KpEnter && _key[s] == Key.Enter)) return true;
        return pads && (_pad0[s] == key || _pad1[s] == key);
    }

    /// <summary>Takes the action's keys out of this frame, once it has been used (a dialog's back key must not also leave the screen).</summary>
    public void Consume(InputAction a, int player = -1)
    {
        int s = SlotOf(a, player);
        if (s < 0) return;
        Ensure();
        _input.Consume(_key[s]);
        if (_key[s] == Key.Enter) _input.Consume(Key.KpEnter);
        _input.Consume(_pad0[s]);
        _input.Consume(_pad1[s]);
    }

    // ---- devices and keycaps ----

    /// <summary>Whether the player's last input came from their pad; -1: whether the last input of all came from a pad.</summary>
    public bool UsesPad(int player) => player is 0 or 1 ? _lastPad[player] : _lastPadAny;

    /// <summary>Whether the player's last input before this frame came from their pad: their highlight was showing.</summary>
    public bool UsedPadBefore(int player) => player is 0 or 1 && _padBefore[player];

    /// <summary>Notes which device each player used: called once a frame, after the frame's input is in.</summary>
    public void BeginFrame()
    {
        Ensure();
        _padBefore[0] = _lastPad[0];
        _padBefore[1] = _lastPad[1];
        bool changed = false;
        var down = _input.downList;
        for (int i = 0; i < down.Count; i++)
        {
            var k = down[i];
            int pad = KeyNames.PadOf(k);
            if (pad >= 0)
            {
                changed |= !_lastPad[pad] || !_lastPadAny;
                _lastPad[pad] = true;
                _lastPadAny = true;
                continue;
            }
            changed |= _lastPadAny;
            _lastPadAny = false;
            for (int p = 0; p < 2; p++)
                if (_lastPad[p] && IsPlayersKey(p, k)) { _lastPad[p] = false; changed = true; }
        }
        if (_lastPadAny && (_input.GetMouseButtonDown(0) || _input.GetMouseButtonDown(1))) { _lastPadAny = false; changed = true; }
        if (changed) version++;
    }

    bool IsPlayersKey(int p, Key k)
    {
        for (int i = 0; i < s_slots.Length; i++)
            if (s_slots[i].Player == p && _key[i] == k) return true;
        return false;
    }

    /// <summary>What a keycap shows for an action: the bound key, or the pad's button when that player's last input came from a pad.</summary>
    public string Label(InputAction a, int player)
    {
        int s = SlotOf(a, player);
        if (s < 0) return "";
        Ensure();
        bool pad = UsesPad(s_slots[s].Player >= 0 ? s_slots[s].Player : player);
        // A pad's confirm presses the highlighted control, not the one that says Enter: that one keeps the key.
        if (pad && _pad[s] != PadButton.None && a != InputAction.Confirm) return KeyNames.Label(_pad[s]);
        return KeyNames.Label(_key[s]);
    }
}
