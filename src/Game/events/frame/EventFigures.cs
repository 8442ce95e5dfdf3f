using System.Globalization;

namespace Vantics.Game;

/// <summary>
/// What an attempt tells its player beyond the record, worked out from what the game counted as it
/// happened: the reaction at the gun and the best tap rate of a race, the run-up speed and angle of a
/// jump or throw, the turns and entry of a dive, the hits and misses of a clay round. The athletes and
/// panels report to it where they count an input, so a replay of the recording, which counts the same
/// inputs in the same frames, tells the same. Everything is kept in arrays made with it: a tap costs
/// nothing.
/// </summary>
public sealed class EventFigures
{
    public enum Kind { None, Race, Jump, Throw, Dive, Clay }

    public const int Attempts = 3;
    /// <summary>The tap rate is taken over the taps of the last second...</summary>
    public const int WindowFrames = 60;
    /// <summary>...once they span half a second at least: two taps a frame apart are not a rate of 60.</summary>
    public const int MinSpanFrames = 30;
    /// <summary>Taps kept for the window; past that many in one second the oldest go.</summary>
    const int Ring = 128;
    /// <summary>
    /// Kilometres an hour per scene unit a frame. The runners of both field events share the long jump's
    /// stride, half a metre a unit (the javelin's metre is the spear's, stretched for its flight).
    /// </summary>
    public const float KmhPerUnitFrame = 60 * 0.5f * 3.6f;

    /// <summary>Entry qualities, worst first, as the figures keep them.</summary>
    public const int EntrySpinning = 0, EntryLate = 1, EntryStraight = 2;

    sealed class Player
    {
        public int reactionMs = -1;
        public readonly double[] taps = new double[Ring];
        public int first, count;
        public int rateTenths = -1;
        public readonly int[] speedTenths = new int[Attempts], angleTenths = new int[Attempts];
        public readonly int[] turns = new int[Attempts], entry = new int[Attempts], tiltDegrees = new int[Attempts];
        public int lastAttempt = -1;
        public int hits, misses;

        public Player() => Clear();

        public void ClearRun()
        {
            reactionMs = -1;
            first = count = 0;
            rateTenths = -1;
        }

        public void Clear()
        {
            ClearRun();
            for (int k = 0; k < Attempts; k++) speedTenths[k] = turns[k] = -1;
            lastAttempt = -1;
            hits = misses = 0;
        }
    }

    readonly Player[] _p = { new(), new() };
    double _gun = double.NaN;

    public Kind kind;

    public EventFigures(Kind kind = Kind.None) => this.kind = kind;

    Player Of(int p) => p is 0 or 1 ? _p[p] : null;

    static int Frames(double from, double to) => (int)Math.Round((to - from) * 60);

    // ---- races ----

    /// <summary>The gun: the run starts at this clock. A gun after a false start starts every count again.</summary>
    public void Gun(double clock)
    {
        _gun = clock;
        foreach (var p in _p) p.ClearRun();
    }

    /// <summary>The first press the game took after the gun (the swim's dive): the reaction.</summary>
    public void React(int p, double clock)
    {
        var f = Of(p);
        if (f == null || double.IsNaN(_gun) || f.reactionMs >= 0) return;
        f.reactionMs = Math.Max(0, (int)Math.Round((clock - _gun) * 1000));
    }

    /// <summary>A dash tap the game counted during the run; the first one after the gun is the reaction too.</summary>
    public void Tap(int p, double clock)
    {
        var f = Of(p);
        if (f == null || double.IsNaN(_gun)) return;
        React(p, clock);
        if (f.count == Ring) { f.first = (f.first + 1) % Ring; f.count--; }
        f.taps[(f.first + f.count) % Ring] = clock;
        f.count++;
        while (f.count > 1 && Frames(f.taps[f.first], clock) > WindowFrames) { f.first = (f.first + 1) % Ring; f.count--; }
        int span = Frames(f.taps[f.first], clock);
        if (span < MinSpanFrames) return;
        // The taps after the window's first frame over the frames since: two keys struck in one frame are two taps, not one.
        int atFirst = 1;
        while (atFirst < f.count && Frames(f.taps[f.first], f.taps[(f.first + atFirst) % Ring]) == 0) atFirst++;
        // Taps a second, in tenths, rounded: whole numbers keep it the same on every machine.
        int tenths = (1200 * (f.count - atFirst) + span) / (2 * span);
        if (tenths > f.rateTenths) f.rateTenths = tenths;
    }

    /// <summary>Milliseconds from the gun to player p's first press; -1 for none.</summary>
    public int ReactionMs(int p) => Of(p)?.reactionMs ?? -1;
    /// <summary>Player p's best tap rate in tenths of a tap a second; -1 for none.</summary>
    public int TapRateTenths(int p) => Of(p)?.rateTenths ?? -1;

    // ---- the field events ----

    /// <summary>Attempt k left the ground (or the spear the hand) at a run-up speed in units a frame and an angle in degrees.</summary>
    public void TakeOff(int p, int attempt, float speed, float angle)
    {
        var f = Of(p);
        if (f == null || attempt < 0 || attempt >= Attempts) return;
        f.speedTenths[attempt] = Math.Max(0, (int)MathF.Round(speed * KmhPerUnitFrame * 10));
        // Cut to a tenth as the protractor shows it.
        f.angleTenths[attempt] = (int)(angle * 10);
        f.lastAttempt = attempt;
    }

    /// <summary>Run-up speed of attempt k in tenths of a km/h; -1 when it never took off.</summary>
    public int SpeedTenths(int p, int attempt) => Of(p) is { } f && attempt is >= 0 and < Attempts ? f.speedTenths[attempt] : -1;
    public int AngleTenths(int p, int attempt) => Of(p) is { } f && attempt is >= 0 and < Attempts ? f.angleTenths[attempt] : 0;

    // ---- diving ----

    /// <summary>Dive k was judged on these turns, this entry quality and this turned angle.</summary>
    public void Entry(int p, int attempt, int turns, float quality, float angle)
    {
        var f = Of(p);
        if (f == null || attempt < 0 || attempt >= Attempts) return;
        f.turns[attempt] = Math.Max(0, turns);
        f.entry[attempt] = quality == c_game5_man.EntryStraight ? EntryStraight : quality == c_game5_man.EntryStraightening ? EntryLate : EntrySpinning;
        f.tiltDegrees[attempt] = (int)MathF.Round(c_game5_man.Tilt(angle), MidpointRounding.AwayFromZero);
        f.lastAttempt = attempt;
    }

    public int Turns(int p, int attempt) => Of(p) is { } f && attempt is >= 0 and < Attempts ? f.turns[attempt] : -1;
    public int EntryQuality(int p, int attempt) => Of(p) is { } f && attempt is >= 0 and < Attempts ? f.entry[attempt] : EntrySpinning;
    /// <summary>Whole degrees from upright at the entry of dive k.</summary>
    public int TiltDegrees(int p, int attempt) => Of(p) is { } f && attempt is >= 0 and < Attempts ? f.tiltDegrees[attempt] : 0;

    // ---- clay ----

    public void Shot(int p, bool hit)
    {
        var f = Of(p);
        if (f == null) return;
        if (hit) f.hits++;
        else f.misses++;
    }

    public int Hits(int p) => Of(p)?.hits ?? 0;
    public int Misses(int p) => Of(p)?.misses ?? 0;

    // ---- what the end panel shows ----

    /// <summary>
    /// The attempt the end panel tells of: the one that made the record (the first of equal bests), or,
    /// with no record, the last one that got that far; -1 for none.
    /// </summary>
    public int ShownAttempt(int p, float[] records)
    {
        var f = Of(p);
        if (f == null) return -1;
        int best = -1;
        if (records != null)
            for (int k = 0; k < Attempts && k < records.Length; k++)
                if (records[k] > 0 && (best < 0 || records[k] > records[best]) && Reached(f, k)) best = k;
        return best >= 0 ? best : f.lastAttempt;
    }

    bool Reached(Player f, int k) => kind == Kind.Dive ? f.turns[k] >= 0 : f.speedTenths[k] >= 0;

    /// <summary>The two lines under player p's outcome: a label and a value each, in the player's language.</summary>
    public (string label, string value)[] Lines(int p, float[] records, Func<string, string> text)
    {
        var none = text("fig_none");
        switch (kind)
        {
            case Kind.Race:
                return FigureText.RaceLine(ReactionMs(p), TapRateTenths(p), text);
            case Kind.Jump:
            case Kind.Throw:
                {
                    int k = ShownAttempt(p, records), s = SpeedTenths(p, k);
                    return new[]
                    {
                        (text("fig_runup"), s >= 0 ? FigureText.Speed(s, text) : none),
                        (text(kind == Kind.Jump ? "fig_takeoff" : "fig_release"), s >= 0 ? FigureText.Angle(AngleTenths(p, k)) : none),
                    };
                }
            case Kind.Dive:
                {
                    int k = ShownAttempt(p, records), n = Turns(p, k);
                    return FigureText.DiveLine(n, n >= 0 ? EntryQuality(p, k) : -1, TiltDegrees(p, k), text);
                }
            case Kind.Clay:
                return FigureText.ClayLine(Hits(p), Misses(p), text);
        }
        return Array.Empty<(string, string)>();
    }
}

/// <summary>How the figures read: invariant numbers with the units of the player's language.</summary>
public static class FigureText
{
    static string Fill(string pattern, string number) => pattern.Replace("{0}", number, StringComparison.Ordinal);

    /// <summary>Milliseconds as seconds to the thousandth: "0.183 s".</summary>
    public static string Seconds(int ms, Func<string, string> text) => Fill(text("fig_seconds"), (ms / 1000.0).ToString("0.000", CultureInfo.InvariantCulture));

    /// <summary>Tenths of a tap a second: "13.2 taps/s".</summary>
    public static string TapRate(int tenths, Func<string, string> text) => Fill(text("fig_taps"), Tenths(tenths));

    /// <summary>Tenths of a km/h: "43.2 km/h".</summary>
    public static string Speed(int tenths, Func<string, string> text) => Fill(text("fig_kmh"), Tenths(tenths));

    /// <summary>Tenths of a degree, as the protractor writes them: "38.5˚".</summary>
    public static string Angle(int tenths) => Tenths(tenths) + "˚";

    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>How the diver went in and how far from upright, to the degree: "straight, 2˚ off".</summary>
    public static string Entry(int quality, int tiltDegrees, Func<string, string> text)
    {
        var word = text(quality switch { EventFigures.EntryStraight => "fig_entry_straight", EventFigures.EntryLate => "fig_entry_late", _ => "fig_entry_spinning" });
        return Fill(text("fig_entry_value"), word).Replace("{1}", Count(tiltDegrees), StringComparison.Ordinal);
    }

    // The lines the end panel and the results screen both show, "fig_none" for a figure not given.

    public static (string label, string value)[] RaceLine(int reactionMs, int tapTenths, Func<string, string> text) => new[]
    {
        (text("fig_reaction"), reactionMs >= 0 ? Seconds(reactionMs, text) : text("fig_none")),
        (text("fig_taprate"), tapTenths >= 0 ? TapRate(tapTenths, text) : text("fig_none")),
    };

    /// <summary>The turns and the entry of a dive; an entry quality below 0 is none.</summary>
    public static (string label, string value)[] DiveLine(int turns, int entry, int tiltDegrees, Func<string, string> text) => new[]
    {
        (text("fig_turns"), turns >= 0 ? Count(turns) : text("fig_none")),
        (text("fig_entry"), entry >= 0 ? Entry(entry, tiltDegrees, text) : text("fig_none")),
    };

    public static (string label, string value)[] ClayLine(int hits, int misses, Func<string, string> text) =>
        new[] { (text("fig_hits"), Count(hits)), (text("fig_misses"), Count(misses)) };

    static string Tenths(int tenths) => (tenths / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
}
