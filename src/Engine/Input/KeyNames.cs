namespace Vantics.Engine;

/// <summary>
/// Keys and pad buttons by name, as scripts and stored bindings write them ("A", "D1" or "1", "Enter",
/// "Left"; a pad's "A", "Start", "L1"), and as the keycaps show them ("1", "←", "Esc"; "Ⓐ", "START").
/// </summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> s_keys = KeyTable();
    static readonly Dictionary<string, PadButton> s_pads = PadTable();
    static readonly string[] s_keyLabels = KeyLabels();
    static readonly string[] s_padLabels =
    {
        "Ⓐ", "Ⓑ", "Ⓧ", "Ⓨ", "◀", "▶", "▲", "▼", "LB", "RB", "START", "SELECT", "LT", "RT", "L3", "R3",
    };

    static Dictionary<string, Key> KeyTable()
    {
        var t = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && (int)k < (int)Key.Pad0A) t[k.ToString()] = k;
        for (int d = 0; d <= 9; d++) t[((char)('0' + d)).ToString()] = Key.D0 + d;
        return t;
    }

    static Dictionary<string, PadButton> PadTable()
    {
        var t = new Dictionary<string, PadButton>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in Enum.GetValues<PadButton>()) if (b != PadButton.None) t[b.ToString()] = b;
        return t;
    }

    /// <summary>What a binding stores to say it has no key or button at all.</summary>
    public const string NoneName = "None";

    public static bool IsNoneName(string s) => s != null && string.Equals(s.Trim(), NoneName, StringComparison.OrdinalIgnoreCase);

    /// <summary>A keyboard key by its name; Key.None for anything else (a pad button's full name, a number, a blank).</summary>
    public static Key ParseKey(string name) => name != null && s_keys.TryGetValue(name.Trim(), out var k) ? k : Key.None;

    /// <summary>A key by name, the pads' full names ("Pad0A") included: what a script may press.</summary>
    public static Key ParseAnyKey(string name)
    {
        var k = ParseKey(name);
        if (k != Key.None || name == null) return k;
        name = name.Trim();
        if (name.Length > 4 && name.StartsWith("Pad", StringComparison.OrdinalIgnoreCase) && (name[3] == '0' || name[3] == '1')
            && s_pads.TryGetValue(name[4..], out var b))
            return PadKey(name[3] - '0', b);
        return Key.None;
    }

    public static PadButton ParsePad(string name) => name != null && s_pads.TryGetValue(name.Trim(), out var b) ? b : PadButton.None;

    /// <summary>The key a pad's button arrives as: the first pad's from Pad0A, the second's from Pad1A.</summary>
    public static Key PadKey(int pad, PadButton b) => b == PadButton.None || pad < 0 || pad > 1 ? Key.None : (Key)((pad == 0 ? (int)Key.Pad0A : (int)Key.Pad1A) + (int)b);

    /// <summary>Which pad a key comes from (0 or 1), or -1 for the keyboard.</summary>
    public static int PadOf(Key k) => k >= Key.Pad0A && k <= Key.Pad0R3 ? 0 : k >= Key.Pad1A && k <= Key.Pad1R3 ? 1 : -1;

    public static PadButton ButtonOf(Key k) => PadOf(k) switch
    {
        0 => (PadButton)(k - Key.Pad0A),
        1 => (PadButton)(k - Key.Pad1A),
        _ => PadButton.None,
    };

    /// <summary>The name a binding stores: the key's own name ("D1", "Left") or the pad button's ("A", "Start").</summary>
    public static string Name(Key k)
    {
        var b = ButtonOf(k);
        return b != PadButton.None ? b.ToString() : k == Key.None ? NoneName : k.ToString();
    }

    static string[] KeyLabels()
    {
        var t = new string[(int)Key.Pad0A];
        foreach (var k in Enum.GetValues<Key>())
        {
            if ((int)k >= t.Length || k == Key.None) continue;
            t[(int)k] = k switch
            {
                >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
                >= Key.Kp0 and <= Key.Kp9 => "Num" + (char)('0' + (k - Key.Kp0)),
                Key.Left => "←",
                Key.Right => "→",
                Key.Up => "↑",
                Key.Down => "↓",
                Key.Escape => "Esc",
                Key.Space => "Space",
                Key.Backspace => "Bksp",
                Key.Delete => "Del",
                Key.Insert => "Ins",
                Key.PageUp => "PgUp",
                Key.PageDown => "PgDn",
                Key.Apostrophe => "'",
                Key.Comma => ",",
                Key.Minus => "-",
                Key.Period => ".",
                Key.Slash => "/",
                Key.Semicolon => ";",
                Key.Equal => "=",
                Key.LeftBracket => "[",
                Key.RightBracket => "]",
                Key.Backslash => "\\",
                Key.Grave => "`",
                Key.KpDecimal => "Num.",
                Key.KpDivide => "Num/",
                Key.KpMultiply => "Num*",
                Key.KpSubtract => "Num-",
                Key.KpAdd => "Num+",
                Key.KpEnter => "Enter",
                Key.LeftShift => "LShift",
                Key.RightShift => "RShift",
                Key.LeftControl => "LCtrl",
                Key.RightControl => "RCtrl",
                Key.LeftAlt => "LAlt",
                Key.RightAlt => "RAlt",
                Key.LeftSuper => "LWin",
                Key.RightSuper => "RWin",
                _ => k.ToString(),
            };
        }
        return t;
    }

    /// <summary>What a keycap shows for a key or a pad's button; "" for none. The same string every time: no garbage.</summary>
    public static string Label(Key k)
    {
        var b = ButtonOf(k);
        if (b != PadButton.None) return s_padLabels[(int)b];
        return (int)k > 0 && (int)k < s_keyLabels.Length ? s_keyLabels[(int)k] ?? "" : "";
    }

    public static string Label(PadButton b) => b == PadButton.None ? "" : s_padLabels[(int)b];
}
