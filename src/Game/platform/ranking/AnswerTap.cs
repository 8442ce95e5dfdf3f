using System.Globalization;
using System.Text.Json.Nodes;
using Vantics.Engine.Replay;

namespace Vantics.Game.Ranking;

/// <summary>A tree that hands its answers to the frame loop when the engine pumps it.</summary>
public interface IPumpedDatabase
{
    void Pump();
}

/// <summary>
/// Stands between the game and its tree and, while a scene is being recorded, writes every answer into
/// the recording: which call it answers (calls numbered in the order the scene made them), the frame whose
/// updates first see it, and the answer as text. The tree's answers are inputs like the players' taps.
/// </summary>
public sealed class AnswerTap : IRankingDatabase
{
    readonly IRankingDatabase _inner;
    InputRecorder _recorder;
    int _generation, _calls;
    volatile bool _pumping;
    [ThreadStatic] static int t_inCall;

    public AnswerTap(IRankingDatabase inner) { _inner = inner; }

    public IRankingDatabase Inner => _inner;

    /// <summary>Numbers calls from 0 again and records their answers into <paramref name="recorder"/> (null stops).</summary>
    public void Record(InputRecorder recorder)
    {
        lock (this) { _recorder = recorder; _generation++; _calls = 0; }
    }

    internal void Pump()
    {
        _pumping = true;
        try { (_inner as IPumpedDatabase)?.Pump(); }
        finally { _pumping = false; }
    }

    Action<T> Wrap<T>(Action<T> done, Func<T, string> encode)
    {
        InputRecorder rec; int gen, order;
        lock (this) { rec = _recorder; gen = _generation; order = _calls++; }
        if (rec == null) return done;
        return r =>
        {
            bool inline = t_inCall > 0;
            // Answers handed over by the pump are seen by this frame's updates; any other (between frames,
            // from a client's thread) by the next frame's.
            int frame = inline || _pumping ? rec.sceneFrame : rec.sceneFrame + 1;
            bool current;
            lock (this) current = gen == _generation && _recorder == rec;
            if (current) rec.AddAnswer(frame, order, inline, encode(r));
            done?.Invoke(r);
        };
    }

    void Call(Action start)
    {
        t_inCall++;
        try { start(); }
        finally { t_inCall--; }
    }

    public void Read(string path, Action<DbRead> done) { var d = Wrap(done, EncodeRead); Call(() => _inner.Read(path, d)); }
    public void ReadWithETag(string path, Action<DbRead> done) { var d = Wrap(done, EncodeRead); Call(() => _inner.ReadWithETag(path, d)); }
    public void WriteString(string path, string value, Action<bool> done = null) { var d = Wrap(done, EncodeBool); Call(() => _inner.WriteString(path, value, d)); }
    public void WriteJson(string path, string json, Action<bool> done = null) { var d = Wrap(done, EncodeBool); Call(() => _inner.WriteJson(path, json, d)); }
    public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) { var d = Wrap(done, EncodeWrite); Call(() => _inner.WriteJsonIfMatch(path, json, etag, d)); }

    public void Dispose() => _inner.Dispose();

    // ---- answers as text: a letter for the kind of call, the outcome's number, the tag and the JSON ----
    const char Sep = '\u001f';

    public static string EncodeRead(DbRead r) => "r" + ((int)r.Kind).ToString(CultureInfo.InvariantCulture) + Sep + (r.ETag ?? "\0") + Sep + (r.Value?.ToJsonString() ?? "");
    public static string EncodeWrite(DbWrite w) => "w" + ((int)w.Kind).ToString(CultureInfo.InvariantCulture) + Sep + (w.ETag ?? "\0") + Sep + (w.Current?.ToJsonString() ?? "");
    public static string EncodeBool(bool ok) => ok ? "b1" : "b0";

    /// <summary>A recorded answer's parts; a kind past <paramref name="kinds"/> or JSON that does not parse is a damaged answer.</summary>
    static (int kind, string etag, JsonNode value) Split(string s, int kinds)
    {
        var parts = s.Split(Sep, 3);
        if (parts.Length != 3 || parts[0].Length != 2) throw new FormatException("answer");
        int kind = parts[0][1] - '0';
        if (kind < 0 || kind >= kinds) throw new FormatException("answer kind");
        string etag = parts[1] == "\0" ? null : parts[1];
        if (parts[2].Length == 0) return (kind, etag, null);
        // Read whole now, as a live answer is: a lazily parsed string can throw when it is first looked at.
        if (!JsonTree.TryParse(System.Text.Encoding.UTF8.GetBytes(parts[2]), out var value)) throw new FormatException("answer JSON");
        return (kind, etag, value);
    }

    // Counted once: a replay decodes an answer for every call it makes.
    static readonly int s_readKinds = Enum.GetValues<DbReadKind>().Length, s_writeKinds = Enum.GetValues<DbWriteKind>().Length;

    public static DbRead DecodeRead(string s)
    {
        if (s == null || !s.StartsWith('r')) return DbRead.Failed;
        var (k, etag, v) = Split(s, s_readKinds);
        return new DbRead((DbReadKind)k, v, etag);
    }

    public static DbWrite DecodeWrite(string s)
    {
        if (s == null || !s.StartsWith('w')) return new DbWrite(DbWriteKind.Failed);
        var (k, etag, v) = Split(s, s_writeKinds);
        return new DbWrite((DbWriteKind)k, v, etag);
    }

    public static bool DecodeBool(string s) => s == "b1";

    /// <summary>Whether a recorded answer is one this build could have recorded (each call's answer is decoded again when it is due).</summary>
    public static bool IsAnswer(string s)
    {
        if (s is "b0" or "b1") return true;
        if (s == null || s.Length < 2 || (s[0] != 'r' && s[0] != 'w')) return false;
        try
        {
            if (s[0] == 'r') DecodeRead(s); else DecodeWrite(s);
            return true;
        }
        catch (FormatException) { return false; }
    }
}
