using System.Globalization;
using System.Text.Json.Nodes;

namespace Vantics.Game;

/// <summary>
/// The rows of a world list as other installations, old builds and odd servers leave them. A row is an
/// entry (a value above 0), an empty row (a placeholder: value 0), or unreadable: not a string, no "-",
/// a value no event makes (not a number, negative, infinite, ten million or more), or longer than any
/// entry the game writes. An unreadable row is an empty slot, and every empty slot stays below every
/// entry, so a record placed into the list lands among the entries and what falls off is a slot, never
/// a real entry while a slot is left.
/// </summary>
public static class WorldRows
{
    public enum Kind { Entry, Empty, Unreadable }

    /// <summary>No event's ranking value comes near this; the seven-digit text form has no exponent below it.</summary>
    public const double MaxValue = 1e7;

    /// <summary>A value, a date, a nickname of twelve characters (however composed) and a language fit many times over.</summary>
    public const int MaxEntryChars = 1024;

    /// <summary>What an unreadable row shows and is written back as.</summary>
    public static string[] EmptyRow() => new[] { "0", "", "", "" };

    /// <summary>The text of a row as it came from the tree; null for anything that is not a string.</summary>
    public static string Text(JsonNode value) => value is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public static Kind Classify(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxEntryChars) return Kind.Unreadable;
        int dash = text.IndexOf('-');
        if (dash <= 0) return Kind.Unreadable;
        var field = text.AsSpan(0, dash);
        if (field.Length > 32 || !double.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            || !double.IsFinite(v) || v < 0 || v >= MaxValue) return Kind.Unreadable;
        return v == 0 ? Kind.Empty : Kind.Entry;
    }

    /// <summary>
    /// The list made of rows in row order (null for a row that is missing or not a string): the entries in
    /// their order, then the empty rows, then a blank row for each unreadable one; always ten rows. The row
    /// numbers of the unreadable ones go into <paramref name="dropped"/> when given.
    /// </summary>
    public static List<string[]> List(IReadOnlyList<string> texts, List<int> dropped = null)
    {
        var entries = new List<string[]>(10);
        var empties = new List<string[]>(10);
        int blank = 0;
        for (int i = 0; i < 10; i++)
        {
            var t = i < texts.Count ? texts[i] : null;
            switch (Classify(t))
            {
                case Kind.Entry: entries.Add(t.Split('-')); break;
                case Kind.Empty: empties.Add(t.Split('-')); break;
                default:
                    blank++;
                    dropped?.Add(i);
                    break;
            }
        }
        entries.AddRange(empties);
        for (int i = 0; i < blank; i++) entries.Add(EmptyRow());
        return entries;
    }

    /// <summary>
    /// The ten row texts of a list node as the tree holds it ({"rank":[…]}, or keyed by row number when the
    /// array has holes); null when the node holds no list at all.
    /// </summary>
    public static string[] Texts(JsonNode list)
    {
        if (list is not JsonObject o) return null;
        var rank = o["rank"];
        if (rank is JsonArray { Count: 0 } || rank is JsonObject { Count: 0 } || rank is not (JsonArray or JsonObject)) return null;
        var texts = new string[10];
        for (int i = 0; i < 10; i++)
        {
            var item = rank is JsonArray arr ? (i < arr.Count ? arr[i] : null) : ((JsonObject)rank)[i.ToString(CultureInfo.InvariantCulture)];
            texts[i] = Text(item);
        }
        return texts;
    }

    /// <summary>"rows 3, 5" for the log.</summary>
    public static string Rows(List<int> rows) =>
        (rows.Count == 1 ? "row " : "rows ") + string.Join(", ", rows.Select(r => r.ToString(CultureInfo.InvariantCulture)));
}
