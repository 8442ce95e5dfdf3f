using System.Reflection;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>The four-language table of every text the player reads, loaded once from the embedded texts.tsv.</summary>
public static class TextTable
{
    public const string NoMatch = "NO MATCH";
    public static readonly string[] Languages = { "English", "Korean", "Japanese", "Spanish" };
    static readonly Dictionary<string, string[]> s_rows = Load();

    static Dictionary<string, string[]> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("texts.tsv")
            ?? throw new InvalidOperationException("texts.tsv is not embedded");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        reader.ReadLine(); // header
        string line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            if (cells.Length != 5) throw new InvalidDataException("texts.tsv row without five cells: " + cells[0]);
            rows[cells[0]] = cells[1..];
        }
        return rows;
    }

    public static IReadOnlyCollection<string> Keys => s_rows.Keys;

    /// <summary>The text of a key in a language; "NO MATCH" for anything outside the table.</summary>
    public static string Lookup(string key, string lang)
    {
        int col = Array.IndexOf(Languages, lang);
        if (col < 0 || key == null || !s_rows.TryGetValue(key, out var row)) return NoMatch;
        return row[col];
    }
}

/// <summary>Text lookups in the stored language, the event key of the scene and the event's button labels.</summary>
public sealed class c_text : Component
{
    public string f_text(string st_name) => TextTable.Lookup(st_name, engine.settings.GetString(StoredKeys.lang));

    public string f_eventname() => EventKey(engine.activeSceneName);

    public static string EventKey(string scene) => EventCatalogue.ByScene(scene)?.key ?? TextTable.NoMatch;

    public string f_buttonname(string buttonname)
    {
        var ev = EventCatalogue.ByScene(engine.activeSceneName);
        var key = buttonname switch
        {
            "bu_dash" => ev?.dashLabelKey,
            "bu_act" => ev?.actLabelKey,
            _ => null,
        };
        return key == null ? TextTable.NoMatch : f_text(key);
    }
}
