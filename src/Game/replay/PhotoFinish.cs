using System.Globalization;
using System.Numerics;
using Vantics.Engine;
using Vantics.Game.Scenes;

namespace Vantics.Game.Replay;

/// <summary>
/// A model's look without its behaviour: the same tree of meshes, each node's pose copied over from
/// the original on demand. Nothing animates it, so it holds whatever pose it was last given.
/// </summary>
public sealed class PoseCopy
{
    public readonly GameObject root;
    readonly Transform[] _src, _dst;
    readonly MeshRenderer[] _srcMesh, _dstMesh;

    PoseCopy(GameObject root, List<Transform> src, List<Transform> dst, List<MeshRenderer> srcMesh, List<MeshRenderer> dstMesh)
    {
        this.root = root;
        _src = src.ToArray(); _dst = dst.ToArray();
        _srcMesh = srcMesh.ToArray(); _dstMesh = dstMesh.ToArray();
    }

    public int Nodes => _dst.Length;
    public Transform Node(int i) => _dst[i];
    public Transform Source(int i) => _src[i];

    /// <summary>Copies the tree of model under a new root named name, hidden until shown.</summary>
    public static PoseCopy Of(GameObject model, string name)
    {
        var e = model.engine;
        var root = e.CreateObject(name);
        root.SetActive(false);
        var src = new List<Transform>(); var dst = new List<Transform>();
        var sm = new List<MeshRenderer>(); var dm = new List<MeshRenderer>();
        void Walk(Transform from, GameObject to)
        {
            src.Add(from); dst.Add(to.transform);
            var mr = from.gameObject.GetComponent<MeshRenderer>();
            if (mr != null)
            {
                var c = to.AddComponent<MeshRenderer>();
                c.mesh = mr.mesh; c.color = mr.color; c.texture = mr.texture;
                sm.Add(mr); dm.Add(c);
            }
            foreach (var ch in from.Children)
            {
                // Only the model's own parts: cameras and effects hung on it later are not part of its look.
                if (ch.gameObject.GetComponent<Camera>() != null || ch.gameObject.GetComponent<ParticleEmitter>() != null) continue;
                var child = e.CreateObject(ch.name, to);
                Walk(ch, child);
            }
        }
        Walk(model.transform, root);
        var copy = new PoseCopy(root, src, dst, sm, dm);
        copy.Take();
        return copy;
    }

    /// <summary>The original's pose and dress now: every node's local pose, the root's world pose.</summary>
    public void Take()
    {
        for (int i = 0; i < _src.Length; i++)
        {
            var s = _src[i];
            if (s.gameObject.isDestroyed) continue;
            var d = _dst[i];
            if (i == 0)
            {
                d.position = s.position;
                d.rotation = s.rotation;
                d.localScale = s.lossyScale;
            }
            else
            {
                d.localPosition = s.localPosition;
                d.localRotation = s.localRotation;
                d.localScale = s.localScale;
            }
        }
        for (int i = 0; i < _srcMesh.Length; i++)
        {
            var s = _srcMesh[i];
            if (s.gameObject.isDestroyed) continue;
            _dstMesh[i].texture = s.texture;
            _dstMesh[i].color = s.color;
            _dstMesh[i].mesh = s.mesh;
        }
    }

    /// <summary>Every mesh in the colour times tint (the ghost's see-through look).</summary>
    public void Tint(Color tint)
    {
        for (int i = 0; i < _dstMesh.Length; i++)
        {
            var c = _srcMesh[i].color;
            _dstMesh[i].color = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
        }
    }
}

/// <summary>
/// The photo finish of a race: the moment the first athlete reaches the line is kept as a still of every
/// athlete, and at the end it is shown across the whole window from the side along the line, each
/// lane with its time, until a key or a touch goes on to the end panels.
/// </summary>
public sealed class PhotoFinish : Component
{
    /// <summary>Frames the photo stays before a key may put it away: fingers still mashing at the line would skip it unseen.</summary>
    public const int MinFrames = 30;
    /// <summary>
    /// Frames in which the race's own keys (dash and action) still do not put it away: both players of a
    /// race mash them up to and past the end, and would skip the photo before either had looked at it.
    /// </summary>
    public const int RaceKeyFrames = 90;

    /// <summary>The line's x; the camera and the lane labels stand about it.</summary>
    public float lineX = c_race_man.FinishX;
    /// <summary>Direction the athletes run through the line (+1 along x, -1 back down a pool).</summary>
    public float direction = 1;
    /// <summary>Camera height and its distance to the side of the nearest lane: inside the finish posts, below the banner.</summary>
    public float camHeight = 2.6f, camSide = 4.3f, labelY = 0.15f, labelAhead = 2.4f;

    public readonly PoseCopy[] copies = new PoseCopy[3];
    public bool taken { get; private set; }
    public bool showing { get; private set; }
    /// <summary>The athlete who reached the line first, -1 before; and the scene frame it was kept in.</summary>
    public int leader { get; private set; } = -1;
    public int takenFrame { get; private set; } = -1;
    public readonly TextMesh[] laneLabels = new TextMesh[3];
    public Text title;
    /// <summary>The ghost's still and its lane's label, in a one-player race with a ghost; null otherwise.</summary>
    public PoseCopy ghostCopy { get; private set; }
    public TextMesh ghostLabel { get; private set; }
    /// <summary>Frames the computer still needed to the line when the still was taken; -1 when it had finished or was not running.</summary>
    public float computerGapFrames { get; private set; } = -1;

    GameObject _camera, _ui, _canvas;
    readonly c_event_man[] _men = new c_event_man[3];
    readonly float[] _laneZ = new float[3];
    readonly List<MeshRenderer> _hidden = new(64);
    readonly Key[] _held = new Key[16];
    int _heldCount, _shownFrames;
    float _minZ = float.MaxValue, _maxZ = float.MinValue, _ghostZ;
    GhostRunner _ghost;
    bool _waitRelease;
    Vector3 _canvasScale = Vector3.One;

    /// <summary>Makes the stills of the athletes that exist; called once they are built.</summary>
    public void Prepare(GameObject[] athletes)
    {
        for (int k = 0; k < 3; k++)
        {
            var a = k < athletes.Length ? athletes[k] : null;
            if (a == null) continue;
            copies[k] = PoseCopy.Of(a, "photo_man" + N(k));
            _men[k] = a.GetComponent<c_event_man>();
            _laneZ[k] = a.transform.position.Z;
            _minZ = MathF.Min(_minZ, _laneZ[k]); _maxZ = MathF.Max(_maxZ, _laneZ[k]);
        }
        if (_minZ > _maxZ) return;
        _camera = engine.CreateObject("point_cam_photo");
        var cam = _camera.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.depth = 50;
        cam.viewport = new RectF(0, 0, 1, 1);
        cam.clearColor = SetKit.Sky;
        AimCamera();
        _camera.SetActive(false);

        _ui = engine.CreateUi("g_photo");
        _ui.rect.Fill();
        var band = UiKit.Box(engine, "im_photo_title", _ui, 0, -44, 560, 64, 0.5f, 1f);
        UiKit.Picture(band, engine, null, new Color(0.04f, 0.06f, 0.16f, 0.85f), 18).raycastTarget = false;
        title = UiKit.Label(engine, "te_photo_title", band, Table("te_photofinish"), 40, UiKit.Accent, TextAnchor.MiddleCenter, 3);
        _ui.SetActive(false);
    }

    /// <summary>From the side of the nearest lane, along the line, over every lane the still holds.</summary>
    void AimCamera()
    {
        float midZ = (_minZ + _maxZ) / 2;
        _camera.transform.position = new Vector3(lineX, camHeight, _minZ - camSide);
        _camera.transform.LookAt(new Vector3(lineX, 0.9f, midZ + 1));
    }

    /// <summary>The family best running in the spare lane goes into the still too, with its time.</summary>
    public void AddGhost(GhostRunner ghost)
    {
        if (ghost?.model == null || ghostCopy != null || _camera == null) return;
        _ghost = ghost;
        ghostCopy = PoseCopy.Of(ghost.model, "photo_ghost");
        _ghostZ = ghost.model.transform.position.Z;
        _minZ = MathF.Min(_minZ, _ghostZ); _maxZ = MathF.Max(_maxZ, _ghostZ);
        AimCamera();
    }

    string Table(string key) => engine.Find(Names.Cam0)?.GetComponent<c_text>()?.f_text(key) ?? key;

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Athlete k reached the line: the first call keeps every athlete's pose as it is now.</summary>
    public void Take(int k)
    {
        if (taken) return;
        taken = true;
        leader = k;
        takenFrame = engine.sceneFrame;
        for (int i = 0; i < 3; i++) copies[i]?.Take();
        if (_ghost?.model != null && !_ghost.model.isDestroyed) ghostCopy?.Take();
        // A computer still running shows how far behind it was, as the time it needed to the line at its pace.
        computerGapFrames = k != 2 && _men[2] is c_race_man cpu ? cpu.FramesToLine() : -1;
    }

    /// <summary>Shows the still, with each lane's name and time, over everything else.</summary>
    public void Show(float[] records, string[] names)
    {
        if (!taken || showing || _camera == null) return;
        showing = true;
        _shownFrames = 0;
        _camera.SetActive(true);
        _ui.SetActive(true);
        for (int k = 0; k < 3; k++)
        {
            if (copies[k] == null) continue;
            copies[k].root.SetActive(true);
            var text = k == 2 && !Finished(records[k]) && computerGapFrames >= 0 ? GapText(computerGapFrames) : TimeText(records[k]);
            laneLabels[k] = LaneLabel("mte_photo" + N(k), _laneZ[k], k == 0 ? Color.Hex(0xFFC83D) : k == 1 ? Color.Hex(0x56CCF2) : Color.Hex(0xE6EAF2), names[k] + "  " + text);
        }
        if (ghostCopy != null)
        {
            ghostCopy.root.SetActive(true);
            float best = _ghost?.track?.record ?? 0;
            ghostLabel = LaneLabel("mte_photo_ghost", _ghostZ, GhostLabelColor, Table("te_ghost") + (best > 0 ? "  " + TimeText(best) : ""));
        }
        // The athletes as they stand now would mix with the still: they are hidden while it shows.
        _hidden.Clear();
        var list = new List<MeshRenderer>();
        foreach (var m in engine.scene.Renderables().meshes) list.Add(m);
        foreach (var mr in list)
        {
            if (!mr.enabled || IsCopy(mr.transform) || !(IsAthlete(mr.transform) || IsGhost(mr.transform) || IsShadow(mr.transform))) continue;
            mr.enabled = false;
            _hidden.Add(mr);
        }
        // The panels stay as they are underneath; they only step aside while the photo shows.
        _canvas = engine.Find("Canvas");
        if (_canvas != null) { _canvasScale = _canvas.transform.localScale; _canvas.transform.localScale = Vector3.Zero; }
    }

    public static readonly Color GhostLabelColor = new(0.75f, 0.88f, 1f, 1f);

    TextMesh LaneLabel(string name, float z, Color color, string text)
    {
        var label = engine.CreateObject(name);
        label.transform.position = new Vector3(lineX + direction * labelAhead, labelY, z);
        var tm = label.AddComponent<TextMesh>();
        tm.characterSize = 0.24f;
        tm.color = color;
        tm.text = text;
        return tm;
    }

    static bool Finished(float r) => r > 0 && r < 1000;

    /// <summary>How far behind the leader a runner was at the line: seconds at 60 frames a second, to the hundredth (a frame is 0.017 s).</summary>
    public static string GapText(float frames) => "+" + (frames / 60f).ToString("0.00", CultureInfo.InvariantCulture);

    static readonly InputAction[] s_raceActions = { InputAction.Dash0, InputAction.Dash1, InputAction.Act };

    /// <summary>A key (or pad button) of either player's race controls, as they are bound now: dash and action.</summary>
    bool IsRaceKey(Key k)
    {
        var actions = engine.actions;
        for (int p = 0; p < 2; p++)
            foreach (var a in s_raceActions)
                if (actions.Matches(a, p, k)) return true;
        return false;
    }

    /// <summary>Whether this frame puts the photo away: a touch or a key once it has stood long enough, the race's own keys only later.</summary>
    bool GoesOn(InputState input)
    {
        if (_shownFrames < MinFrames) return false;
        if (input.GetMouseButtonDown(0)) return true;
        for (int i = 0; i < input.touchCount; i++) if (input.GetTouch(i).phase == TouchPhase.Began) return true;
        for (int i = 0; i < input.keysDownCount; i++)
            if (_shownFrames >= RaceKeyFrames || !IsRaceKey(input.KeyDownAt(i))) return true;
        return false;
    }

    bool IsCopy(Transform t)
    {
        while (t.parent != null) t = t.parent;
        for (int k = 0; k < 3; k++) if (copies[k] != null && copies[k].root.transform == t) return true;
        return ghostCopy != null && ghostCopy.root.transform == t;
    }

    bool IsShadow(Transform t)
    {
        while (t.parent != null) t = t.parent;
        for (int k = 0; k < 3; k++) if (_men[k]?.g_shadow != null && _men[k].g_shadow.transform == t) return true;
        return false;
    }

    bool IsGhost(Transform t)
    {
        var ghost = GetComponent<GhostRunner>()?.model;
        if (ghost == null) return false;
        while (t.parent != null) t = t.parent;
        return t == ghost.transform;
    }

    static bool IsAthlete(Transform t)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.GetComponent<c_event_man>() != null) return true;
        return false;
    }

    /// <summary>A time as the end panels show it, to the thousandth; a runner who never finished gets the did-not-finish words.</summary>
    public string TimeText(float r) =>
        r <= 0 || r >= 1000 ? Table("te_dnf") : c_function.f_float_cut(r, 3).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>Whether the end panels must not take touches yet: the photo shows, or the key that put it away is still held.</summary>
    public bool Blocks => showing || _waitRelease;

    void Hide()
    {
        showing = false;
        _camera.SetActive(false);
        _ui.SetActive(false);
        for (int k = 0; k < 3; k++)
        {
            copies[k]?.root.SetActive(false);
            if (laneLabels[k] != null) laneLabels[k].gameObject.SetActive(false);
        }
        ghostCopy?.root.SetActive(false);
        ghostLabel?.gameObject.SetActive(false);
        foreach (var mr in _hidden) if (!mr.gameObject.isDestroyed) mr.enabled = true;
        _hidden.Clear();
        if (_canvas != null) _canvas.transform.localScale = _canvasScale;
        _waitRelease = true;
    }

    public override void Update()
    {
        var input = engine.input;
        if (showing)
        {
            _shownFrames++;
            if (!GoesOn(input)) return;
            _heldCount = 0;
            for (int i = 0; i < input.keysDownCount && _heldCount < _held.Length; i++) _held[_heldCount++] = input.KeyDownAt(i);
            Hide();
            return;
        }
        if (!_waitRelease) return;
        if (input.touchCount > 0 || input.GetMouseButton(0)) return;
        for (int i = 0; i < _heldCount; i++) if (input.GetKey(_held[i])) return;
        _waitRelease = false;
    }
}
