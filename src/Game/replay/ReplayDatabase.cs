using Vantics.Engine.Replay;
using Vantics.Game.Ranking;

namespace Vantics.Game.Replay;

/// <summary>
/// The world tree of a replay: every call gets the answer the recorded scene got, on the frame it got it,
/// and nothing is written anywhere.
/// </summary>
public sealed class ReplayDatabase : IRankingDatabase, IPumpedDatabase
{
    readonly Dictionary<int, (RecordedAnswer answer, int arrival)> _answers = new();
    readonly List<(int frame, int arrival, Action deliver)> _due = new();
    readonly Func<int> _frame;
    int _calls;

    public ReplayDatabase(Recording r, Func<int> frame)
    {
        _frame = frame;
        for (int i = 0; i < r.Answers.Count; i++) _answers.TryAdd(r.Answers[i].Order, (r.Answers[i], i));
    }

    /// <summary>Calls the scene made that the recording has no answer for (they never got one live either).</summary>
    public int Unanswered { get; private set; }

    void Answer<T>(Action<T> done, Func<string, T> decode)
    {
        int order = _calls++;
        if (!_answers.TryGetValue(order, out var a)) { Unanswered++; return; }
        if (done == null) return;
        T value;
        try { value = decode(a.answer.Payload); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException) { throw new RecordingException(RecordingException.Damaged); }
        if (a.answer.Inline) { done(value); return; }
        _due.Add((a.answer.Frame, a.arrival, () => done(value)));
    }

    public void Pump()
    {
        if (_due.Count == 0) return;
        int now = _frame();
        // In the order they arrived live; answers queued by these callbacks wait for the next pump.
        _due.Sort((x, y) => x.arrival.CompareTo(y.arrival));
        int n = _due.Count;
        var ready = new List<Action>();
        for (int i = 0; i < n; i++)
            if (_due[i].frame <= now) ready.Add(_due[i].deliver);
        _due.RemoveAll(d => d.frame <= now);
        foreach (var a in ready) a();
    }

    public void Read(string path, Action<DbRead> done) => Answer(done, AnswerTap.DecodeRead);
    public void ReadWithETag(string path, Action<DbRead> done) => Answer(done, AnswerTap.DecodeRead);
    public void WriteString(string path, string value, Action<bool> done = null) => Answer(done ?? (_ => { }), AnswerTap.DecodeBool);
    public void WriteJson(string path, string json, Action<bool> done = null) => Answer(done ?? (_ => { }), AnswerTap.DecodeBool);
    public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) => Answer(done, AnswerTap.DecodeWrite);
    public void Dispose() { }
}

/// <summary>The machine as the recorded scene saw it: its date, network and language.</summary>
public sealed class ReplayPlatform : IPlatform
{
    readonly Recording _r;
    readonly IPlatform _outer;
    readonly DateTime _date;

    public ReplayPlatform(Recording r, IPlatform outer = null)
    {
        _r = r;
        _outer = outer;
        _date = DateTime.TryParseExact(r.Date, "yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var d) ? d : new DateTime(2000, 1, 1);
    }

    public string SystemLanguageName => _r.Language;
    public DateTime LocalDate => _date;
    public bool IsAndroid => _outer?.IsAndroid ?? false;
    public string ApplicationIdentifier => _outer?.ApplicationIdentifier ?? BuildSettings.ApplicationIdentifier;
    public bool InternetReachable => _r.Online;
    // A replay opens nothing: what it shows was decided when it was recorded.
    public void OpenUrl(string url) { }
    public void OpenUrl(string url, Action<bool> done) => done?.Invoke(false);
}
