using System.Globalization;
using Vantics.Engine;
using Vantics.Engine.Replay;

namespace Vantics.Game.Replay;

public enum Verdict { Verified, Unchecked, Refuted }

/// <summary>What checking a world row came to, with the reason a person reads beside it.</summary>
public readonly record struct Verification(Verdict Verdict, string Reason, int FramesPlayed = 0)
{
    public static Verification Refuted(string why, int frames = 0) => new(Verdict.Refuted, why, frames);
    public static Verification Unchecked(string why) => new(Verdict.Unchecked, why);

    public override string ToString() => Verdict switch
    {
        Verdict.Verified => "verified",
        Verdict.Unchecked => "unchecked: " + Reason,
        _ => "refuted: " + Reason,
    };
}

/// <summary>What a world row says of itself: the event, and the value, date and nickname of its entry.</summary>
public readonly record struct WorldClaim(string Event, string Value, string Date, string Nickname)
{
    /// <summary>A row as the tree holds it ("991.98-20270104-Kim-English"; a nickname may hold "-" itself).</summary>
    public static WorldClaim Of(string eventKey, string entry)
    {
        var f = (entry ?? "").Split('-');
        return new WorldClaim(eventKey ?? "", f[0], f.Length > 1 ? f[1] : "", RankText.WorldNick(f));
    }
}

/// <summary>
/// Checks a world row against the recording it comes with: the attempt is played again headless, in an
/// engine of its own that keeps everything in memory and writes nothing, and the row stands only if that
/// attempt put exactly this entry into the world list, with inputs a person can make. Whatever the bytes
/// hold, the answer comes back (never an exception) within a bounded number of frames and bytes.
/// </summary>
public static class Verifier
{
    /// <summary>Real recordings are a few kilobytes (the bench prints them); anything past this is not one.</summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>Half an hour of frames: the longest attempt a patient player makes, and the bound on a replay's time.</summary>
    public const int MaxFrames = 30 * 60 * 60;

    // Every tap is speed (the tempo only grows while taps come within the 8-frame hold), so the only bound
    // on a record is how fast a person can press. Measured on the 100m, one player, two keys alternately:
    // 4.50 s at 10 taps a second, 4.12 s at 15, 3.88 s at 20, 3.60 s at 30 and 3.23 s at 60 (a program
    // pressing every frame); below 7.5 a second the runner stops. Measured on people, mashing one button:
    // about 6 a second for slow players, 10 for fast ones, 15 for very fast ones; two keys alternately add
    // a little to that. So a player's dash presses (keys, pad buttons, touches in his half) may come 20 a
    // second held over two seconds, and 24 in any one second (a flurry); more than that is a program.
    public const int SustainedWindow = 120, MaxSustained = 40;
    public const int BurstWindow = 60, MaxBurst = 24;
    /// <summary>The largest window a screen gives, and the clock's bound (30 years of play in seconds).</summary>
    public const int MaxWindowSide = 16384;
    public const double MaxClock = 1e9;

    /// <summary>Checks a row against recording bytes as they came; no bytes at all is a row without a recording.</summary>
    public static Verification Verify(ReadOnlySpan<byte> data, WorldClaim claim)
    {
        if (data.Length == 0) return Verification.Unchecked("no recording");
        if (data.Length > MaxBytes) return Verification.Refuted(Inv($"the recording is {data.Length} bytes, more than any attempt makes ({MaxBytes})"));
        Recording r;
        try { r = Recording.FromBytes(data); }
        catch (RecordingException e) when (e.Message == RecordingException.OtherBuild) { return OtherVersion(Recording.PeekSimulation(data)); }
        catch (Exception) { return Verification.Refuted("the recording is damaged or cut short"); }
        return Verify(r, claim);
    }

    /// <summary>Checks a row against a recording already read.</summary>
    public static Verification Verify(Recording r, WorldClaim claim)
    {
        if (r == null) return Verification.Unchecked("no recording");
        if (r.Simulation != SimulationVersion.Current) return OtherVersion(r.Simulation);
        var ev = EventCatalogue.ByScene(r.Scene);
        if (ev == null) return Verification.Refuted("the recording is not of an event");
        if (ev.key != claim.Event) return Verification.Refuted("the recording is of " + ev.key + ", not " + Shown(claim.Event));
        var fault = InhumanInput(r);
        if (fault != null) return Verification.Refuted(fault);
        return Replay(r, claim);
    }

    static Verification OtherVersion(int? simulation) => Verification.Unchecked(simulation is int s
        ? Inv($"recorded under simulation version {s}; this build plays version {SimulationVersion.Current}")
        : "recorded by a version of the game whose recordings this build cannot read");

    static Verification Replay(Recording r, WorldClaim claim)
    {
        WatchedReplay run = null;
        try
        {
            run = new WatchedReplay(r);
            int seen = 0;
            while (run.Step(MaxFrames))
            {
                if (run.Fault != null) break;
                // An entry is the attempt's once it is in the list; nothing later can take it back.
                for (; seen < run.World.Count; seen++)
                    if (Matches(run.World[seen], claim)) return new Verification(Verdict.Verified, "", run.E.sceneFrame);
            }
            if (run.Fault != null) return Verification.Refuted("the replay failed: " + run.Fault, run.E.sceneFrame);
            return Verification.Refuted(Mismatch(run.World, claim), run.E.sceneFrame);
        }
        catch (Exception ex)
        {
            return Verification.Refuted("the replay failed: " + Printable(ex.Message, 160), run?.E.sceneFrame ?? 0);
        }
        finally
        {
            try { run?.Dispose(); }
            catch (Exception) { }
        }
    }

    static bool Matches(PlacedEntry p, WorldClaim c) => p.Value == c.Value && p.Date == c.Date && p.Nickname == c.Nickname;

    /// <summary>Why no entry of the replay is the row's, told by the nearest entry it did place.</summary>
    static string Mismatch(WorldEntryWatch watch, WorldClaim c)
    {
        if (watch.Count == 0) return "the replay puts no entry into the world list";
        PlacedEntry near = watch[0];
        for (int i = 0; i < watch.Count; i++)
        {
            var p = watch[i];
            if (p.Value == c.Value) { near = p; if (p.Nickname == c.Nickname) break; }
        }
        if (near.Value != c.Value) return "the replay's record is " + Shown(near.Value) + ", the row's " + Shown(c.Value);
        if (near.Nickname != c.Nickname) return "the replay's player is " + Shown(near.Nickname) + ", the row's " + Shown(c.Nickname);
        return "the replay's date is " + Shown(near.Date) + ", the row's " + Shown(c.Date);
    }

    /// <summary>
    /// Why a recording's inputs cannot be a person's, or null: developer keys, a window or clock no machine
    /// has, keys that do not exist, presses outside the window, or presses faster than hands go.
    /// </summary>
    public static string InhumanInput(Recording r)
    {
        if (r.Dev) return "developer test keys were on";
        // An attempt run with the hold-to-run assist is kept off the world list; one that claims a place there was not.
        if (r.Controls?.Assist is { } assist && Array.IndexOf(assist, true) >= 0) return "played with the hold-to-run assist, which never goes to the world list";
        if (r.Frames < 0 || r.Frames > MaxFrames) return Inv($"the recording claims {r.Frames} frames, longer than any attempt");
        if (!Window(r.ScreenWidth, r.ScreenHeight)) return "the recording's window has a size no screen has";
        if (!double.IsFinite(r.Clock) || r.Clock < 0 || r.Clock > MaxClock) return "the recording's clock is impossible";
        if (!DateTime.TryParseExact(r.Date, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return "the recording has no date";
        foreach (var z in r.Resizes)
            if (!Window(z.Width, z.Height)) return "the recording's window has a size no screen has";

        int players = 1;
        foreach (var kv in r.Keys)
            if (kv.Key == StoredKeys.player && kv.Value.IsInt && kv.Value.Int == 2) players = 2;
        var held = new HashSet<Key>();
        foreach (var h in r.Held)
        {
            if (h.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp && !Enum.IsDefined(h.Key)) return "a key that does not exist held at the start";
            if (!Finite(h.Pos)) return "a pointer at no place at the start";
            if (h.Kind == InputEventKind.KeyDown) held.Add(h.Key);
        }
        // Each player's presses, by frame, for the rate windows.
        var presses = new[] { new List<int>(), new List<int>() };
        int w = r.ScreenWidth, ht = r.ScreenHeight, resize = 0;
        foreach (var (frame, ev) in r.Inputs)
        {
            while (resize < r.Resizes.Count && r.Resizes[resize].Frame <= frame) { w = r.Resizes[resize].Width; ht = r.Resizes[resize].Height; resize++; }
            switch (ev.Kind)
            {
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    if (!Enum.IsDefined(ev.Key)) return Inv($"a key that does not exist at frame {frame}");
                    if (ev.Kind == InputEventKind.KeyUp) { held.Remove(ev.Key); break; }
                    if (held.Add(ev.Key) && DashPlayer(ev.Key, r.Controls) is int p and >= 0 && p < players) presses[p].Add(frame);
                    break;
                case InputEventKind.PointerDown:
                case InputEventKind.SecondaryDown:
                    if (!Finite(ev.Pos)) return Inv($"a press at no place at frame {frame}");
                    if (ev.Pos.X < -1 || ev.Pos.Y < -1 || ev.Pos.X > w + 1 || ev.Pos.Y > ht + 1) return Inv($"a press outside the window at frame {frame}");
                    if (ev.Kind == InputEventKind.PointerDown) presses[players == 2 && ev.Pos.Y >= ht / 2 ? 1 : 0].Add(frame);
                    break;
                case InputEventKind.PointerMove:
                case InputEventKind.PointerUp:
                case InputEventKind.PointerHover:
                case InputEventKind.SecondaryUp:
                    if (!Finite(ev.Pos)) return Inv($"a pointer at no place at frame {frame}");
                    break;
                case InputEventKind.Wheel:
                    if (!float.IsFinite(ev.Wheel)) return Inv($"an impossible wheel turn at frame {frame}");
                    break;
                case InputEventKind.Text:
                    break;
                default:
                    return Inv($"an input of no kind at frame {frame}");
            }
        }
        for (int p = 0; p < players; p++)
        {
            var fault = Rate(presses[p], p, SustainedWindow, MaxSustained) ?? Rate(presses[p], p, BurstWindow, MaxBurst);
            if (fault != null) return fault;
        }
        return null;
    }

    /// <summary>
    /// Whose dash key (or pad dash button) this is: the presses that are speed, spin and shots. The action
    /// key is left out, so a fast player who also jumps is not counted past his pace; the button swap
    /// moves the buttons on the screen, not the keys.
    /// </summary>
    static int DashPlayer(Key k, InputProfile controls)
    {
        // The keys the attempt was played with travel in the recording; a file without them was played on the defaults.
        for (int p = 0; p < 2; p++)
            foreach (var a in s_dashes)
            {
                int slot = ActionMap.SlotOf(a, p);
                var def = ActionTable.Of(a);
                var key = controls != null && slot < controls.Keys.Length ? controls.Keys[slot] : def.DefaultKey(p);
                var pad = controls != null && slot < controls.Pads.Length ? controls.Pads[slot] : def.Pad;
                if (k == key || k == KeyNames.PadKey(p, pad)) return p;
            }
        return -1;
    }

    static readonly InputAction[] s_dashes = { InputAction.Dash0, InputAction.Dash1 };

    /// <summary>The first window of that many frames holding more presses than allowed, told as a reason.</summary>
    static string Rate(List<int> frames, int player, int window, int max)
    {
        for (int i = max; i < frames.Count; i++)
        {
            // Presses i - max … i, max + 1 of them, fall within one window.
            if (frames[i] - frames[i - max] < window)
                return Inv($"player {player} pressed {max + 1} times within {window / 60.0:0.#} s from frame {frames[i - max]}, faster than a person can");
        }
        return null;
    }

    static bool Window(int w, int h) => w >= 1 && h >= 1 && w <= MaxWindowSide && h <= MaxWindowSide;
    static bool Finite(System.Numerics.Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Text from the row or the file, fit to print in a reason: quoted, short, no control characters.</summary>
    static string Shown(string s) => "\"" + Printable(s, 40) + "\"";

    /// <summary>Text anyone may have written, fit to print on a line: at most max characters, control characters shown as "?".</summary>
    internal static string Printable(string s, int max)
    {
        s ??= "";
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, max + 1));
        foreach (var ch in s)
        {
            if (sb.Length == max) { sb.Append('…'); break; }
            sb.Append(char.IsControl(ch) || char.IsSurrogate(ch) ? '?' : ch);
        }
        return sb.ToString();
    }
}
