namespace Vantics.Game;

/// <summary>Names of the stored keys that carry a match from scene to scene and across runs.</summary>
public static class StoredKeys
{
    public const string player = "player";
    public const string current_event = "current_event";
    public const string lang = "lang";
    public const string heart = "heart";
    public const string start = "start";
    public const string first = "first";
    public const string resetrankingdate = "resetrankingdate";

    // Built once: names with a number appended are read on every scene start.
    static readonly string[] s_game = Numbered("game", 8), s_record = Numbered("record", 8), s_winner = Numbered("winner", 8);
    static readonly string[] s_country = Numbered("country", 2), s_nickname = Numbered("nickname", 2), s_option = Numbered("option_button", 2);

    static string[] Numbered(string prefix, int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    static string Pick(string[] a, string prefix, int i) => i >= 0 && i < a.Length ? a[i] : prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string game(int i) => Pick(s_game, "game", i);
    public static string record(int i) => Pick(s_record, "record", i);
    public static string winner(int i) => Pick(s_winner, "winner", i);
    public static string country(int p) => Pick(s_country, "country", p);
    public static string nickname(int p) => Pick(s_nickname, "nickname", p);
    public static string option_button(int p) => Pick(s_option, "option_button", p);

    /// <summary>Row k of an event's family ranking ("100m_rank0").</summary>
    public static string rank(string eventKey, int k) => eventKey + "_rank" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
