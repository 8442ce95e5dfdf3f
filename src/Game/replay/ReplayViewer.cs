using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Replay;
using Vantics.Game.Scenes;

namespace Vantics.Game.Replay;

/// <summary>
/// The instant replay of the event that just ended: an engine of its own, played from the scene's
/// recording, shown and stepped in place of the live one, which waits untouched at its end screen.
/// Normal speed, a quarter speed over the highlight; any key or touch, or the recording's end, goes back.
/// </summary>
public sealed class ReplayViewer : IEngineStandIn
{
    /// <summary>Each replayed frame is held this many steps in the slow stretch.</summary>
    public const int SlowHold = 4;
    /// <summary>The slow stretch: this many frames before the highlight to this many after it.</summary>
    public const int SlowBefore = 30, SlowAfter = 60;

    readonly GameEngine _live;
    Recording _rec;
    int _held;
    bool _leave;
    Text _tag;

    public GameEngine replay { get; private set; }
    public GameEngine Current => replay;
    public bool playing => replay != null;
    /// <summary>Replays played to their end or left, for the log and tests.</summary>
    public int shown { get; private set; }

    ReplayViewer(GameEngine live) { _live = live; }

    /// <summary>The live engine's viewer, made on first use.</summary>
    public static ReplayViewer Of(GameEngine live)
    {
        var v = live.Service<ReplayViewer>();
        if (v != null) return v;
        v = new ReplayViewer(live);
        live.AddService(v);
        live.AddService<IEngineStandIn>(v);
        return v;
    }

    /// <summary>Starts the replay of the live scene's recording; false (and a log line) when there is none to play.</summary>
    public bool Begin() => Play(_live.Service<ReplayLibrary>()?.Last, null);

    /// <summary>
    /// Plays a ranking row's recording the same way, with a tag naming whose attempt it is (the row's
    /// nickname, country and record) in place of the REPLAY tag; false (and a log line) when it cannot.
    /// </summary>
    public bool Watch(Recording rec, string tag) => Play(rec, tag ?? "");

    bool Play(Recording rec, string watchTag)
    {
        if (replay != null || ReplayKit.IsReplay(_live)) return false;
        if (rec == null || rec.Frames <= 0) { _live.log.Log("replay: nothing recorded"); return false; }
        GameEngine e;
        try { e = ReplayKit.CreateEngine(rec, _live.Service<IPlatform>()); }
        catch (Exception ex) { _live.log.Log("replay failed: " + ex.Message); return false; }
        if (e == null) { _live.log.Log("replay failed: no engine"); return false; }
        e.audio = _live.audio;
        _rec = rec;
        replay = e;
        _held = 0;
        _leave = false;
        _tag = Tag(e, watchTag);
        _live.log.Log((watchTag == null ? "replay: " : "watch: ") + rec.Scene + " frames=" + rec.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Whether replayed frame f falls in the slow stretch round the highlight.</summary>
    public bool Slow(int f) => _rec != null && _rec.HighlightFrame >= 0 && f >= _rec.HighlightFrame - SlowBefore && f <= _rec.HighlightFrame + SlowAfter;

    public void Input(in InputEvent e)
    {
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.PointerDown or InputEventKind.SecondaryDown)
        {
            if (!_leave) _live.log.Log("replay: leave on " + e.Kind + " " + e.Key);
            _leave = true;
        }
    }

    /// <summary>Asks the replay to end at the next step, as a key or a touch does.</summary>
    public void Leave() => _leave = true;

    public void Step()
    {
        if (replay == null) return;
        if (_leave) { End("left"); return; }
        int next = replay.sceneFrame + 1;
        bool slow = Slow(next);
        if (slow && ++_held < SlowHold) return;
        _held = 0;
        replay.Tick();
        if (_tag != null) _tag.text = Slow(replay.sceneFrame + 1) ? _slowText : _tagText;
        if (replay.sceneFrame >= _rec.Frames || replay.quitRequested || replay.activeSceneName != _rec.Scene) End("played");
    }

    void End(string why)
    {
        var e = replay;
        replay = null;
        _rec = null;
        _tag = null;
        shown++;
        try { e.Dispose(); }
        catch (Exception ex) { _live.log.Log("replay close failed: " + ex.Message); }
        _live.log.Log("replay: back, " + why + " at frame " + e.sceneFrame.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    string _tagText = "REPLAY", _slowText = "REPLAY  ×¼";

    /// <summary>The "REPLAY" tag at the top of the window, over the replayed scene; a watched row's tag is wider and blue.</summary>
    Text Tag(GameEngine e, string watchTag)
    {
        var word = watchTag ?? _live.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text("te_replay") ?? "REPLAY";
        _tagText = word;
        _slowText = word + "  ×¼";
        var root = e.CreateUi("g_replay_tag");
        root.rect.Fill();
        bool watch = watchTag != null;
        var box = UiKit.Box(e, "im_replay_tag", root, 0, -40, watch ? 900 : 320, 60, 0.5f, 1f);
        UiKit.Picture(box, e, null, watch ? new Color(0.1f, 0.22f, 0.6f, 0.92f) : new Color(0.75f, 0.1f, 0.12f, 0.9f), 16).raycastTarget = false;
        var t = UiKit.Label(e, "te_replay_tag", box, word, watch ? 30 : 36, Color.White, TextAnchor.MiddleCenter, 3);
        root.transform.localPosition = Vector3.Zero;
        return t;
    }
}
