using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Game.Replay;
using Vantics.Game.Scenes;

namespace Vantics.Game;

/// <summary>
/// The watch controls of a panel's rank window: a small mark beside each verified world row, and for the
/// rows that can be watched (world rows with a recording, the family best with its ghost) a marker on the
/// chosen one, a key that chooses the next and one that plays it in the window as the instant replay
/// plays, under a tag with the row's nickname, country and record. The recording is fetched and read off
/// the frame loop; one that cannot be had says why in a line under the rows and changes nothing.
/// Nothing shows, and nothing moves, for a list without such rows.
/// </summary>
public sealed class c_rank_watch : Component
{
    public int in_p;

    /// <summary>Frames a note stays under the rows.</summary>
    public const int NoteFrames = 240;

    readonly GameObject[] _marks = new GameObject[10];
    readonly bool[] _watchable = new bool[10];
    GameObject _sel, _note;
    Button _play, _next;
    Text _noteText;
    c_function _func;
    int _seenPainted = -1, _seenChecks = -1, _noteLeft;
    string _seenType;
    // The chosen row, by the row itself: it keeps its place as rows move.
    string[] _chosen;
    bool _loading;

    public override void Start()
    {
        for (int i = 0; i < 10; i++) _marks[i] = gameObject.Find("im_verified" + i.ToString(CultureInfo.InvariantCulture));
        _sel = gameObject.Find("im_watch_sel");
        _note = gameObject.Find("te_watch_note");
        _noteText = _note?.GetComponent<Text>();
        _play = gameObject.Find("bu_watch")?.GetComponent<Button>();
        _next = gameObject.Find("bu_watch_row")?.GetComponent<Button>();
        _func = engine.Find(Names.PointCam)?.GetComponent<c_function>();
        var label = _play?.gameObject.GetComponentInChildren<Text>();
        if (label != null) label.text = T("te_watch");
    }

    string T(string key) => engine.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text(key) ?? key;

    /// <summary>Whether a pointer is on the watch controls: that press is theirs, not a step of the windows.</summary>
    public bool PointerOnControls => isActiveAndEnabled && ((_play != null && _play.pointerHeld) || (_next != null && _next.pointerHeld));

    public override void Update()
    {
        if (_noteLeft > 0 && --_noteLeft == 0) _note?.SetActive(false);
        var tables = _func?.RankTables;
        if (tables == null) return;
        int checks = engine.Service<WorldChecks>()?.version ?? 0;
        if (tables.painted == _seenPainted && checks == _seenChecks) return;
        _seenPainted = tables.painted;
        _seenChecks = checks;
        Refresh(tables);
    }

    void Refresh(RankTables tables)
    {
        var type = tables.FullType(in_p);
        if (type != _seenType)
        {
            // Another list: its own choice, and the last one's note goes.
            _seenType = type;
            _chosen = null;
            _noteLeft = 0;
            _note?.SetActive(false);
        }
        var rows = tables.FullRows(in_p);
        var checks = engine.Service<WorldChecks>();
        int chosen = -1, first = -1, count = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = rows != null && i < rows.Count ? rows[i] : null;
            var check = type == RankList.World ? checks?.Get(_func.EventKey, row) : null;
            _marks[i]?.SetActive(check?.State == RowState.Verified);
            _watchable[i] = type == RankList.World ? check?.Watchable == true : i == 0 && GhostStands(row);
            if (!_watchable[i]) continue;
            count++;
            if (first < 0) first = i;
            if (ReferenceEquals(row, _chosen)) chosen = i;
        }
        if (chosen < 0 && first >= 0) { chosen = first; _chosen = rows[first]; }
        if (first < 0) _chosen = null;
        _play?.gameObject.SetActive(count > 0);
        _next?.gameObject.SetActive(count > 1);
        _sel?.SetActive(chosen >= 0);
        if (chosen >= 0 && _sel != null) _sel.transform.localPosition = new Vector3(_sel.transform.localPosition.X, PanelKit.RankRowTop - chosen * PanelKit.RankRowStep, 0);
    }

    /// <summary>The family best whose ghost file is the one written with it, as far as can be told without reading it.</summary>
    bool GhostStands(string[] row)
    {
        if (row == null || row.Length < 3 || RankText.FreshPlayer(row[2]) >= 0 || RankText.Value(row[0]) == 0) return false;
        var ev = _func.EventKey;
        var path = engine.Service<ReplayLibrary>()?.GhostPath(ev);
        return path != null && engine.settings.GetString(GhostFiles.TieKey(ev)) != ""
            && RankText.Join(row, 3) == engine.settings.GetString(StoredKeys.rank(ev, 0)) && File.Exists(path);
    }

    int Chosen()
    {
        var rows = _func?.RankTables.FullRows(in_p);
        if (rows == null || _chosen == null) return -1;
        int i = rows.IndexOf(_chosen);
        return i >= 0 && i < 10 && _watchable[i] ? i : -1;
    }

    /// <summary>Chooses the next row that can be watched, round to the first after the last.</summary>
    public void f_press_watch_row()
    {
        var rows = _func?.RankTables.FullRows(in_p);
        if (rows == null) return;
        int from = Math.Max(-1, Chosen());
        for (int k = 1; k <= 10; k++)
        {
            int i = (from + k) % 10;
            if (!_watchable[i] || i >= rows.Count || _sel == null) continue;
            _chosen = rows[i];
            _sel.transform.localPosition = new Vector3(_sel.transform.localPosition.X, PanelKit.RankRowTop - i * PanelKit.RankRowStep, 0);
            _sel.SetActive(true);
            return;
        }
    }

    /// <summary>Plays the chosen row's recording once it is read; a recording that cannot be had says why.</summary>
    public void f_press_watch()
    {
        var viewer = ReplayViewer.Of(engine);
        int i = Chosen();
        if (i < 0 || _loading || viewer.playing || ReplayKit.IsReplay(engine)) return;
        var checks = WorldChecks.Of(engine);
        var type = _seenType;
        var row = _chosen;
        if (checks == null) return;
        _loading = true;
        Action<WorldChecks.Watch> done = w => Loaded(w, type, row);
        if (type == RankList.World)
        {
            var check = checks.Get(_func.EventKey, row);
            if (check == null) { _loading = false; return; }
            checks.LoadRow(check, done);
        }
        else checks.LoadGhost(_func.EventKey, done);
    }

    void Loaded(WorldChecks.Watch w, string type, string[] row)
    {
        _loading = false;
        if (gameObject.isDestroyed) return;
        if (w.Problem != null) { Note(T(w.Problem)); return; }
        if (!ReplayViewer.Of(engine).Watch(w.Recording, Tag(w, type, row))) Note(T(WorldChecks.WatchDamaged));
    }

    void Note(string line)
    {
        if (_noteText == null) return;
        _noteText.text = line;
        _note.SetActive(true);
        _noteLeft = NoteFrames;
        engine.log.Log("watch: " + line);
    }

    /// <summary>"▶ Kim · Happy Country · 0:09:876", with "✓" for a verified row.</summary>
    string Tag(WorldChecks.Watch w, string type, string[] row)
    {
        var tables = _func.RankTables;
        var nick = tables.NickText(type, row);
        int player = w.Player;
        if (player < 0)
            for (int p = 0; p < 2; p++)
                if (RankText.Visible(w.Recording.GetKeyString(StoredKeys.nickname(p))) == nick) { player = p; break; }
        var parts = new List<string> { "▶ " + RankText.Cut(nick, 12) };
        if (player >= 0 && w.Recording.GetKeyInt(StoredKeys.country(player), -1) is int c and >= 0 and <= 5) parts.Add(T("te_ctry" + c.ToString(CultureInfo.InvariantCulture)));
        parts.Add(tables.RecordText(row));
        var tag = string.Join("  ·  ", parts);
        return type == RankList.World && engine.Service<WorldChecks>()?.Get(_func.EventKey, row)?.State == RowState.Verified ? tag + "  ✓" : tag;
    }
}
