using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;

namespace Vantics.Game.Replay;

/// <summary>A world-list entry an attempt placed: whose it is, the frame it went in, and its fields as the list holds them.</summary>
public sealed record PlacedEntry(int Player, int Frame, string Value, string Date, string Nickname, string Language)
{
    /// <summary>The entry as the tree stores it: value, date, nickname and language joined by "-".</summary>
    public string Text => Value + "-" + Date + "-" + Nickname + "-" + Language;
}

/// <summary>
/// Watches a replaying event for the entries it places into its world list. A fresh entry carries its
/// player's mark until the list is written with the nickname in its place; the world window is opened a
/// step after the entry goes in, so looking once a frame sees every entry with its mark still on it.
/// </summary>
public sealed class WorldEntryWatch
{
    readonly GameEngine _e;
    readonly List<(string[] row, int player, int frame)> _seen = new();
    c_function _services;

    public WorldEntryWatch(GameEngine e) { _e = e; }

    /// <summary>Looks at the world list once; call after every frame.</summary>
    public void Scan()
    {
        if (_services == null || _services.gameObject.isDestroyed) _services = _e.Find(Names.PointCam)?.GetComponent<c_function>();
        var list = _services?.ranks;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var row = list[i];
            if (row == null || row.Length < 3 || RankText.FreshPlayer(row[2]) is not (int p and >= 0)) continue;
            if (!Seen(row)) _seen.Add((row, p, _e.sceneFrame));
        }
    }

    bool Seen(string[] row)
    {
        for (int i = 0; i < _seen.Count; i++) if (ReferenceEquals(_seen[i].row, row)) return true;
        return false;
    }

    public int Count => _seen.Count;

    /// <summary>Entry i as it stands now: with the player's nickname whether or not the list was written yet.</summary>
    public PlacedEntry this[int i]
    {
        get
        {
            var (row, p, frame) = _seen[i];
            var nick = RankText.FreshPlayer(row[2]) >= 0 ? _e.settings.GetString(StoredKeys.nickname(p)) : RankText.WorldNick(row);
            return new PlacedEntry(p, frame, row[0] ?? "", row.Length > 1 ? row[1] ?? "" : "", nick, row.Length > 3 ? row[^1] ?? "" : "");
        }
    }
}

/// <summary>
/// What a recording plays to, told in lines a person can read and a diff can show: the frames it ran,
/// the highlight it marked, every stored key it changed (records, winners, family rows) and every world
/// entry it placed. The golden corpus stores these lines beside each recording.
/// </summary>
public sealed class ReplayOutcome
{
    public int Frames;
    public int HighlightFrame = -1;
    /// <summary>Frames the event stood paused (the back dialog, an open rank window).</summary>
    public int Paused;
    /// <summary>The first fault the replay logged (a component that threw, a scene that did not build); null when none.</summary>
    public string Fault;
    public readonly List<KeyValuePair<string, StoredValue>> Changed = new();
    public readonly List<PlacedEntry> World = new();

    public static ReplayOutcome Of(Recording r)
    {
        using var run = new WatchedReplay(r);
        int paused = 0;
        while (run.Step())
            if (run.E.Find(Names.PointCam)?.GetComponent<IEventController>()?.ControllerPhase == Phases.Event.Pause) paused++;
        var result = ReplayKit.Result(run.E, r);
        var o = new ReplayOutcome { Frames = result.Frames, HighlightFrame = run.E.recorder.HighlightFrame, Paused = paused, Fault = run.Fault };
        o.Changed.AddRange(result.Changed);
        for (int i = 0; i < run.World.Count; i++) o.World.Add(run.World[i]);
        return o;
    }

    public List<string> Lines()
    {
        var lines = new List<string>
        {
            GameApp.Invariant($"frames {Frames}"),
            GameApp.Invariant($"highlight {HighlightFrame}"),
            GameApp.Invariant($"paused {Paused}"),
        };
        if (Fault != null) lines.Add("fault " + Fault);
        foreach (var kv in Changed) lines.Add("setting " + kv.Key + " = " + StoredSettings.Format(kv.Value));
        foreach (var w in World) lines.Add(GameApp.Invariant($"world player {w.Player} frame {w.Frame}: {w.Text}"));
        return lines;
    }
}

/// <summary>
/// A recording playing in an engine of its own, frame by frame, that also marks its own highlight,
/// watches its world list and notes the first fault it logs: a live run logs none, so a replay that
/// does is not the attempt it claims to be.
/// </summary>
sealed class WatchedReplay : IDisposable
{
    readonly Recording _r;
    public readonly GameEngine E;
    public readonly WorldEntryWatch World;
    public string Fault { get; private set; }

    public WatchedReplay(Recording r)
    {
        _r = r;
        E = ReplayKit.CreateEngine(r);
        E.log.LineAdded += line =>
        {
            if (Fault == null && (line.StartsWith("error in ", StringComparison.Ordinal) || line.StartsWith("ui: ", StringComparison.Ordinal) || line.Contains(" failed to build", StringComparison.Ordinal)))
                Fault = Verifier.Printable(line, 160);
        };
        // A replay records no input; begun here, the recorder only takes the highlight the events mark.
        E.recorder.Begin(new Recording { Scene = r.Scene });
        World = new WorldEntryWatch(E);
    }

    /// <summary>Plays one frame; false once the recording is played out (or has left its scene).</summary>
    public bool Step(int limit = int.MaxValue)
    {
        if (ReplayKit.Finished(E, _r) || E.quitRequested || E.sceneFrame >= limit) return false;
        E.Tick();
        World.Scan();
        return true;
    }

    public void Dispose() => E.Dispose();
}
