using System.Globalization;
using Vantics.Engine;
using Vantics.Engine.Settings;

namespace Vantics.Game;

/// <summary>
/// Each player's best figures of the match, carried from the events to the results screen in stored keys
/// of our own ("figs.p0.reaction" …, whole numbers as text, "" for none): the quickest reaction and the
/// best tap rate of the races, the fastest run-up with its angle, the most turns and the cleanest entry
/// of a dive, and the clay round with the most hits. The first event of a playlist clears them. A
/// stored value that is not one of ours is logged and left out; the next figure takes its place.
/// </summary>
public static class MatchFigures
{
    public const string Prefix = "figs.";
    public const string Reaction = "reaction", TapRate = "taprate", RunUp = "runup", Turns = "turns", Entry = "entry", Clay = "clay";
    static readonly string[] s_kinds = { Reaction, TapRate, RunUp, Turns, Entry, Clay };
    static readonly string[][] s_keys =
    {
        s_kinds.Select(k => Prefix + "p0." + k).ToArray(),
        s_kinds.Select(k => Prefix + "p1." + k).ToArray(),
    };

    /// <summary>The stored key of one of player p's bests ("figs.p1.runup").</summary>
    public static string Key(int p, string kind) => s_keys[p == 1 ? 1 : 0][Array.IndexOf(s_kinds, kind)];

    /// <summary>A player's bests as read back; -1 where the match gave none.</summary>
    public struct Best
    {
        public int reactionMs, tapTenths, speedTenths, angleTenths, turns, entry, tiltDegrees, hits, misses;

        public static Best None => new() { reactionMs = -1, tapTenths = -1, speedTenths = -1, turns = -1, entry = -1, hits = -1 };
    }

    /// <summary>A new match: every best goes (only keys that hold something are written).</summary>
    public static void Reset(StoredSettings s)
    {
        foreach (var keys in s_keys)
            foreach (var key in keys)
                if (s.GetString(key).Length > 0 || s.GetInt(key) != 0) s.SetString(key, "");
    }

    /// <summary>What one event told player p goes into the match's bests.</summary>
    public static void Merge(StoredSettings s, int p, EventFigures f, DebugLog log = null)
    {
        if (p is not (0 or 1) || f == null) return;
        var best = Read(s, p, log);
        switch (f.kind)
        {
            case EventFigures.Kind.Race:
                {
                    int r = f.ReactionMs(p), t = f.TapRateTenths(p);
                    if (r >= 0 && (best.reactionMs < 0 || r < best.reactionMs)) Write(s, p, Reaction, r);
                    if (t >= 0 && t > best.tapTenths) Write(s, p, TapRate, t);
                    break;
                }
            case EventFigures.Kind.Jump:
            case EventFigures.Kind.Throw:
                {
                    int speed = best.speedTenths, k = -1;
                    for (int a = 0; a < EventFigures.Attempts; a++)
                        if (f.SpeedTenths(p, a) > speed) { speed = f.SpeedTenths(p, a); k = a; }
                    if (k >= 0) Write(s, p, RunUp, speed, f.AngleTenths(p, k));
                    break;
                }
            case EventFigures.Kind.Dive:
                {
                    int turns = best.turns, q = best.entry, tilt = best.tiltDegrees, k = -1;
                    for (int a = 0; a < EventFigures.Attempts; a++)
                    {
                        if (f.Turns(p, a) < 0) continue;
                        turns = Math.Max(turns, f.Turns(p, a));
                        int aq = f.EntryQuality(p, a), at = f.TiltDegrees(p, a);
                        if (aq > q || (aq == q && at < tilt)) { q = aq; tilt = at; k = a; }
                    }
                    if (turns > best.turns) Write(s, p, Turns, turns);
                    if (k >= 0) Write(s, p, Entry, q, tilt);
                    break;
                }
            case EventFigures.Kind.Clay:
                {
                    int h = f.Hits(p), m = f.Misses(p);
                    if (h > best.hits || (h == best.hits && m < best.misses)) Write(s, p, Clay, h, m);
                    break;
                }
        }
    }

    static void Write(StoredSettings s, int p, string kind, int a) => s.SetString(Key(p, kind), a.ToString(CultureInfo.InvariantCulture));
    static void Write(StoredSettings s, int p, string kind, int a, int b) =>
        s.SetString(Key(p, kind), a.ToString(CultureInfo.InvariantCulture) + " " + b.ToString(CultureInfo.InvariantCulture));

    /// <summary>Player p's bests of the match so far.</summary>
    public static Best Read(StoredSettings s, int p, DebugLog log = null)
    {
        var b = Best.None;
        if (One(s, p, Reaction, 0, 3_600_000, log, out int v)) b.reactionMs = v;
        if (One(s, p, TapRate, 0, 10_000, log, out v)) b.tapTenths = v;
        if (One(s, p, Turns, 0, 100_000, log, out v)) b.turns = v;
        if (Two(s, p, RunUp, 0, 100_000, -3600, 3600, log, out v, out int w)) { b.speedTenths = v; b.angleTenths = w; }
        if (Two(s, p, Entry, EventFigures.EntrySpinning, EventFigures.EntryStraight, 0, 90, log, out v, out w)) { b.entry = v; b.tiltDegrees = w; }
        if (Two(s, p, Clay, 0, 100_000, 0, 100_000, log, out v, out w)) { b.hits = v; b.misses = w; }
        return b;
    }

    static bool One(StoredSettings s, int p, string kind, int min, int max, DebugLog log, out int v)
    {
        v = -1;
        var key = Key(p, kind);
        var text = s.GetString(key);
        if (text.Length == 0 && s.GetInt(key) == 0) return false;
        if (Number(text, min, max, out v)) return true;
        Bad(s, key, log);
        return false;
    }

    static bool Two(StoredSettings s, int p, string kind, int min0, int max0, int min1, int max1, DebugLog log, out int a, out int b)
    {
        a = b = -1;
        var key = Key(p, kind);
        var text = s.GetString(key);
        if (text.Length == 0 && s.GetInt(key) == 0) return false;
        int gap = text.IndexOf(' ');
        if (gap > 0 && Number(text.AsSpan(0, gap), min0, max0, out a) && Number(text.AsSpan(gap + 1), min1, max1, out b)) return true;
        Bad(s, key, log);
        a = b = -1;
        return false;
    }

    /// <summary>A whole number written by us: an optional minus and at most seven digits, within its range.</summary>
    static bool Number(ReadOnlySpan<char> text, int min, int max, out int v)
    {
        v = -1;
        if (text.Length == 0 || text.Length > 8) return false;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max) return false;
        v = n;
        return true;
    }

    static void Bad(StoredSettings s, string key, DebugLog log)
    {
        var stored = s.All.TryGetValue(key, out var value) ? value : StoredValue.OfString("");
        var shown = stored.IsInt ? stored.Int.ToString(CultureInfo.InvariantCulture) : "\"" + Replay.Verifier.Printable(stored.Str, 40) + "\"";
        log?.Log("figures: " + key + " = " + shown + " is not a figure of ours; left out");
    }

    /// <summary>The results screen's lines for player p: two figures a line, a label and a value each, only what the match gave.</summary>
    public static List<(string label, string value)[]> Lines(Best b, Func<string, string> text)
    {
        var lines = new List<(string, string)[]>();
        if (b.reactionMs >= 0 || b.tapTenths >= 0) lines.Add(FigureText.RaceLine(b.reactionMs, b.tapTenths, text));
        if (b.speedTenths >= 0)
            lines.Add(new[] { (text("fig_runup"), FigureText.Speed(b.speedTenths, text)), (text("fig_angle"), FigureText.Angle(b.angleTenths)) });
        if (b.turns >= 0 || b.entry >= 0) lines.Add(FigureText.DiveLine(b.turns, b.entry, b.tiltDegrees, text));
        if (b.hits >= 0) lines.Add(FigureText.ClayLine(b.hits, b.misses, text));
        return lines;
    }
}
