using System.Globalization;

namespace Vantics.Game;

/// <summary>Numbers and entries as the rankings write them: "." everywhere, 7 significant digits.</summary>
public static class RankText
{
    public const string PlayerMarkSuffix = "player\u2194";
    public static string[] Events => EventCatalogue.Keys;

    /// <summary>General form with at most 7 significant digits and "." as the decimal point.</summary>
    public static string Number(double v) => v.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A ranking value read from text; anything that is not a finite number counts as 0.</summary>
    public static float Value(string s)
    {
        if (s == null || s.Length == 0 || s.Length > 64) return 0;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return 0;
        return v;
    }

    // A fresh entry carries one of these very instances in field 2, so it is known by identity: the same
    // text read from the tree or the stored keys is somebody's nickname (or another device's entry), not
    // a mark to replace.
    static readonly string[] s_marks = { new string("0player\u2194".AsSpan()), new string("1player\u2194".AsSpan()) };

    public static string Mark(int p) => p is 0 or 1 ? s_marks[p] : p.ToString(CultureInfo.InvariantCulture) + PlayerMarkSuffix;

    /// <summary>The player whose fresh entry carries this field, or -1 when it is an ordinary nickname.</summary>
    public static int FreshPlayer(string field) => ReferenceEquals(field, s_marks[0]) ? 0 : ReferenceEquals(field, s_marks[1]) ? 1 : -1;

    /// <summary>A nickname as shown: a fresh entry's mark gives way to the player's nickname.</summary>
    public static string Nick(string field, Func<int, string> nickname) => FreshPlayer(field) is int p and >= 0 ? nickname(p) : field;

    /// <summary>Puts the players' nicknames into the list's fresh entries.</summary>
    public static void PutNicknames(List<string[]> list, Func<int, string> nickname)
    {
        if (list == null) return;
        foreach (var row in list)
            if (row != null && row.Length >= 3 && FreshPlayer(row[2]) is int p and >= 0) row[2] = nickname(p);
    }

    /// <summary>
    /// A nickname cut to a window's width with ".." appended, counting whole characters (an emoji, a flag
    /// or an accented letter is one), so a cut never leaves half a character.
    /// </summary>
    public static string Cut(string s, int width)
    {
        s ??= "";
        var e = StringInfo.GetTextElementEnumerator(s);
        int count = 0;
        while (e.MoveNext())
        {
            if (count == width) return s[..e.ElementIndex] + "..";
            count++;
        }
        return s;
    }

    /// <summary>What a line break, a NUL or another control character in a nickname from elsewhere shows as: a box the font draws.</summary>
    public const char Unprintable = '\u25A1';

    /// <summary>
    /// A nickname as it can be shown: control characters (a newline would split the line, a NUL cut the
    /// name), line and paragraph separators and the replacement character the font lacks become a box.
    /// </summary>
    public static string Visible(string s)
    {
        if (s == null) return "";
        int i = 0;
        while (i < s.Length && !IsUnprintable(s[i])) i++;
        if (i == s.Length) return s;
        var chars = s.ToCharArray();
        for (; i < chars.Length; i++) if (IsUnprintable(chars[i])) chars[i] = Unprintable;
        return new string(chars);
    }

    static bool IsUnprintable(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFFFD';

    /// <summary>Drops the mark's arrow from typed text, so no nickname can pass for a fresh entry.</summary>
    public static string WithoutMarkArrow(string s) => s == null || !s.Contains('\u2194') ? s : s.Replace("\u2194", "", StringComparison.Ordinal);

    public static string Today(DateTime d) => d.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>
    /// An entry as text: its fields joined by "-". A row that came with more fields than expected (a
    /// nickname holding "-") is joined whole, so writing it back never cuts the nickname.
    /// </summary>
    public static string Join(string[] row, int fields)
    {
        if (row == null) return string.Join("-", Enumerable.Repeat("", fields));
        if (row.Length > fields) return string.Join("-", row);
        var parts = new string[fields];
        for (int i = 0; i < fields; i++) parts[i] = i < row.Length ? row[i] ?? "" : "";
        return string.Join("-", parts);
    }

    /// <summary>
    /// The nickname of a world row: field 2, with the fields a "-" in the nickname split off (the last
    /// field is the language).
    /// </summary>
    public static string WorldNick(string[] row)
    {
        if (row == null || row.Length < 3) return "";
        // The field itself, not a copy: a fresh entry's mark is known by identity.
        if (row.Length <= 4) return row[2] ?? "";
        int end = Math.Max(3, row.Length - 1);
        return string.Join("-", row, 2, end - 2);
    }

    /// <summary>A stored family row: value, date and nickname; a "-" in the nickname stays in it.</summary>
    public static string[] FamilyRow(string s)
    {
        if (s == null || !s.Contains('-')) return new[] { "0", "", "" };
        var f = s.Split('-', 3);
        return f.Length == 3 ? f : new[] { f[0], f[1], "" };
    }

    /// <summary>Place of a ranking value in a list: the first row whose value is smaller; 11 when none.</summary>
    public static int Place(float record, IReadOnlyList<string[]> list)
    {
        if (list == null) return 11;
        for (int row = 0; row < 10 && row < list.Count; row++)
            if (Value(list[row] is { Length: > 0 } r ? r[0] : "0") < record) return row;
        return 11;
    }

    /// <summary>Inserts an entry at a row; the rows below move down one and row 9 falls out.</summary>
    public static void Insert(List<string[]> list, int row, string[] entry)
    {
        if (row < 0 || row > 9) return;
        while (list.Count < 10) list.Add(new[] { "0", "", "", "" });
        var copy = list.ToArray();
        for (int i = row; i <= 8; i++) list[i + 1] = copy[i];
        list[row] = entry;
        if (list.Count > 10) list.RemoveRange(10, list.Count - 10);
    }
}
