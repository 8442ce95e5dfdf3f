using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// One shooter's shot effects (muzzle flash, burst, ring, score figure), each made the first time it is
/// needed and shown again afterwards. A shot every few frames would otherwise build a fresh object tree
/// each time; this keeps a round free of garbage once the first volleys have been fired.
/// </summary>
public sealed class ClayEffects
{
    readonly GameEngine _e;
    readonly List<(string path, List<c_game6_effect> items)> _pools = new(4);

    public ClayEffects(GameEngine e) { _e = e; }

    /// <summary>How many objects the pool of a template holds, shown or not.</summary>
    public int Count(string path)
    {
        foreach (var (p, items) in _pools) if (p == path) return items.Count;
        return 0;
    }

    /// <summary>An instance of the template at a pose, as if just made: a hidden one if there is one, else a new one.</summary>
    public c_game6_effect Show(string path, Vector3 at, Quaternion rotation)
    {
        var items = Pool(path);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var fx = items[i];
            if (fx.gameObject.isDestroyed) { items.RemoveAt(i); continue; }
            if (fx.gameObject.activeSelf) continue;
            fx.Restart(at, rotation);
            return fx;
        }
        var go = _e.Instantiate(path, at, rotation);
        if (go == null) return null;
        var made = go.AddComponent<c_game6_effect>();
        made.Adopt();
        made.Restart(at, rotation);
        items.Add(made);
        return made;
    }

    /// <summary>Makes hidden instances up front, so the first volleys of a round build nothing either.</summary>
    public void Prewarm(string path, int n)
    {
        var items = Pool(path);
        while (items.Count < n)
        {
            var go = _e.Instantiate(path, Vector3.Zero, Quaternion.Identity);
            if (go == null) return;
            var made = go.AddComponent<c_game6_effect>();
            made.Adopt();
            go.SetActive(false);
            items.Add(made);
        }
    }

    List<c_game6_effect> Pool(string path)
    {
        foreach (var (p, items) in _pools) if (p == path) return items;
        var list = new List<c_game6_effect>(8);
        _pools.Add((path, list));
        return list;
    }

    static readonly string[] s_figures = MakeFigures();
    const int FigureMin = -100, FigureMax = 200;

    static string[] MakeFigures()
    {
        var a = new string[FigureMax - FigureMin + 1];
        for (int i = 0; i < a.Length; i++) a[i] = (i + FigureMin).ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>A score figure's text; the few values a shot can show are made once.</summary>
    public static string Figure(int n) =>
        n >= FigureMin && n <= FigureMax ? s_figures[n - FigureMin] : n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The lifetime of a kept shot effect: it counts the frames its template's self-removing parts would,
/// stops its emitters and hides itself where they would have removed it, ready to be shown again.
/// </summary>
public sealed class c_game6_effect : Component
{
    /// <summary>The frame count at which the whole effect goes away; the miss figure shortens it.</summary>
    public int in_destroy;
    int in_n;

    // What each self-removing part of the template asked for, and its state at the template's making.
    c_autodestroy[] _lives;
    int[] _stop, _destroy;
    ParticleEmitter[] _emitters;
    Animation[] _anims;
    TextMesh _text;
    Color _textColor;
    float _textSize;
    Vector3 _scale;
    bool _rootAni;

    /// <summary>Takes over from the template's own removers, which would destroy the object rather than hide it.</summary>
    internal void Adopt()
    {
        var lives = new List<c_autodestroy>(2);
        gameObject.GetComponentsInChildren(lives);
        _lives = lives.ToArray();
        _stop = new int[_lives.Length];
        _destroy = new int[_lives.Length];
        for (int i = 0; i < _lives.Length; i++)
        {
            _stop[i] = _lives[i].in_stop;
            _destroy[i] = _lives[i].in_destroy;
            _lives[i].enabled = false;
        }
        var emitters = new List<ParticleEmitter>(2);
        gameObject.GetComponentsInChildren(emitters);
        _emitters = emitters.ToArray();
        var anims = new List<Animation>(1);
        gameObject.GetComponentsInChildren(anims);
        _anims = anims.ToArray();
        _text = gameObject.GetComponentInChildren<TextMesh>();
        if (_text != null) { _textColor = _text.color; _textSize = _text.characterSize; }
        _scale = transform.localScale;
        foreach (var l in _lives) if (l.gameObject == gameObject && l.bo_ani) _rootAni = true;
    }

    /// <summary>The root remover's count, or the longest part's when the root has none.</summary>
    int RootDestroy()
    {
        for (int i = 0; i < _lives.Length; i++) if (_lives[i].gameObject == gameObject) return _destroy[i];
        return 60;
    }

    internal void Restart(Vector3 at, Quaternion rotation)
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
        transform.position = at;
        transform.rotation = rotation;
        transform.localScale = _scale;
        in_n = 0;
        in_destroy = RootDestroy();
        if (_text != null) { _text.color = _textColor; _text.characterSize = _textSize; }
        foreach (var pe in _emitters) { pe.count = 0; pe.emitting = pe.playOnAwake; }
        gameObject.SetActive(true);
        foreach (var a in _anims)
            if (!string.IsNullOrEmpty(a.playAutomatically)) a.Play(a.playAutomatically);
    }

    /// <summary>The figure a score effect shows.</summary>
    public TextMesh Label => _text;

    public override void Update()
    {
        if (_lives == null) return;
        in_n++;
        for (int i = 0; i < _lives.Length; i++)
        {
            var life = _lives[i];
            if (life.bo_ani)
            {
                var anim = life.GetComponent<Animation>();
                if (anim == null || !anim.isPlaying) { Hide(); return; }
                continue;
            }
            if (in_n == _stop[i]) life.GetComponent<ParticleEmitter>()?.Stop();
            bool root = life.gameObject == gameObject;
            int end = root ? in_destroy : _destroy[i];
            // A part that would go before the whole only stops; the whole going takes it along.
            if (root && in_n >= end) { Hide(); return; }
        }
        if (!_rootAni && in_n >= in_destroy) Hide();
    }

    void Hide() => gameObject.SetActive(false);
}
