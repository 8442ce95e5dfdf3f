using System.Globalization;
using System.Runtime.CompilerServices;
using Vantics.Engine;
using Vantics.Engine.Settings;

namespace Vantics.Game;

/// <summary>
/// The small mark beside a record made with the hold-to-run assist. Such a record goes into the family
/// list like any other, marked, and never into the world list. The family rows keep their own text; the
/// marks live in keys of their own, each holding the text of the row it marks, so a row that changes
/// (a later record, the monthly reset) simply drops its mark.
/// </summary>
public static class AssistMarks
{
    public const string Mark = "ⓐ";

    /// <summary>Rows of a list made with the assist, known by the row itself as it moves down the list.</summary>
    static readonly ConditionalWeakTable<string[], object> s_marked = new();
    static readonly object s_yes = new();

    /// <summary>Whether player p plays this scene with the assist: what the scene started with (a replay: what it was recorded with).</summary>
    public static bool On(GameEngine e, int p) => e.actions.Assist(p);

    // Made once: writing a list back makes no garbage for its marks.
    static readonly Dictionary<string, string[]> s_rowKeys = EventCatalogue.Keys.ToDictionary(ev => ev, ev => Enumerable.Range(0, 10).Select(k => MakeRowKey(ev, k)).ToArray(), StringComparer.Ordinal);
    static readonly string[] s_positionKeys = Enumerable.Range(0, 5).Select(i => "assistmark.pos" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    static string MakeRowKey(string eventKey, int k) => "assistmark." + eventKey + "." + k.ToString(CultureInfo.InvariantCulture);

    public static string RowKey(string eventKey, int k) => k is >= 0 and < 10 && eventKey != null && s_rowKeys.TryGetValue(eventKey, out var keys) ? keys[k] : MakeRowKey(eventKey, k);
    public static string PositionKey(int position) => position is >= 0 and < 5 ? s_positionKeys[position] : "assistmark.pos" + position.ToString(CultureInfo.InvariantCulture);

    public static void MarkRow(string[] row) { if (row != null) s_marked.AddOrUpdate(row, s_yes); }
    public static bool IsMarked(string[] row) => row != null && s_marked.TryGetValue(row, out _);

    /// <summary>A record as shown: with the mark after it when it was made with the assist.</summary>
    public static string With(string record, bool assisted) => assisted && !string.IsNullOrEmpty(record) ? record + " " + Mark : record;
    public static string With(string record, string[] row) => With(record, IsMarked(row));

    /// <summary>Marks the rows of a family list just read whose stored mark still matches them.</summary>
    public static void Load(StoredSettings s, string eventKey, List<string[]> rows)
    {
        for (int k = 0; k < rows.Count && k < 10; k++)
        {
            var mark = s.GetString(RowKey(eventKey, k));
            if (mark.Length > 0 && mark == s.GetString(StoredKeys.rank(eventKey, k))) MarkRow(rows[k]);
        }
    }

    /// <summary>Writes the marks beside a family list that has just been written back.</summary>
    public static void Save(StoredSettings s, string eventKey, List<string[]> rows)
    {
        for (int k = 0; k < 10; k++)
        {
            var key = RowKey(eventKey, k);
            bool marked = k < rows.Count && IsMarked(rows[k]);
            if (marked) s.SetString(key, s.GetString(StoredKeys.rank(eventKey, k)));
            else if (s.HasKey(key)) s.SetString(key, "");
        }
    }

    /// <summary>
    /// Notes, for the results screen, whether player p plays the event at this playlist position with the
    /// assist: one bit per player under the position's own key.
    /// </summary>
    public static void NotePosition(GameEngine e, int p)
    {
        var s = e.settings;
        var key = PositionKey(s.GetInt(StoredKeys.current_event));
        int bits = s.GetInt(key), bit = 1 << p;
        s.SetInt(key, On(e, p) ? bits | bit : bits & ~bit);
    }

    public static bool AtPosition(StoredSettings s, int position, int p) => p is 0 or 1 && (s.GetInt(PositionKey(position)) & (1 << p)) != 0;
}
