using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// A thrown clay saucer: its value runs down from 50 while it crosses a target zone and is back at 50
/// when it leaves, after which a hit scores half and it counts for the other side.
/// </summary>
public sealed class c_game6_saucer : Component
{
    public const int FullScore = 50, LowestScore = 20;
    public const string FirstMark = "particle/target/p_target01", LaterMark = "particle/target/p_target02";

    public int in_p;
    public int in_rl;
    public int in_score = FullScore;
    /// <summary>The mark the next zone entry shows.</summary>
    public string st_target = FirstMark;
    /// <summary>The mark on show while inside a zone.</summary>
    public GameObject p_target;
    public bool bo_target;
    public bool bo_bonus;
    public bool bo_breakable = true;

    /// <summary>The round that threw this saucer and takes it back when it breaks or falls; null for one made by hand.</summary>
    internal c_game6 owner;
    /// <summary>The range it was thrown on, and the frame it went out of play (-1 while in play).</summary>
    internal int range, goneFrame = -1;
    // The two marks, made the first time each is needed and shown again on later flights.
    GameObject _firstMark, _laterMark;

    public override void Start() => Aim();

    /// <summary>Which range and side it starts on, from where it is; the value and mark start afresh.</summary>
    void Aim()
    {
        in_p = 0;
        in_score = FullScore;
        var at = transform.position;
        if (at.Y < 0) in_p = 1;
        in_rl = at.X > 0 ? 1 : 0;
        st_target = FirstMark;
    }

    /// <summary>Back in play at a launcher, as a saucer just made there would be.</summary>
    internal void Rethrow(Vector3 at, Quaternion rotation)
    {
        transform.position = at;
        transform.rotation = rotation;
        GetComponent<Rigidbody>()?.Halt();
        bo_target = bo_bonus = false;
        bo_breakable = true;
        p_target = null;
        _firstMark?.SetActive(false);
        _laterMark?.SetActive(false);
        goneFrame = -1;
        gameObject.SetActive(true);
        Aim();
    }

    /// <summary>Out of play, broken or fallen: handed back to its round to be thrown again, or destroyed when made by hand.</summary>
    public void Remove()
    {
        if (owner != null) owner.Retire(this);
        else engine.Destroy(gameObject);
    }

    public override void Update()
    {
        // The back dialog stops time: the saucer hangs where it is, its value with it.
        if (engine.time.timeScale == 0) return;
        float floor = in_p == 1 ? -ClayRange.RangeDrop : 0;
        if (transform.position.Y < floor) { Remove(); return; }
        if (bo_target && in_score > LowestScore) in_score -= 2;
    }

    public void f_targeting(bool b)
    {
        // A saucer out of play has left the zones with its flight; nothing of it changes.
        if (gameObject.isDestroyed || !gameObject.activeSelf) return;
        if (b)
        {
            ref var mark = ref st_target == FirstMark ? ref _firstMark : ref _laterMark;
            if (mark == null || mark.isDestroyed)
            {
                mark = engine.Instantiate(st_target, transform.position, transform.rotation);
                mark?.transform.SetParent(transform, true);
            }
            else mark.SetActive(true);
            p_target = mark;
            bo_target = true;
            return;
        }
        p_target?.SetActive(false);
        p_target = null;
        st_target = LaterMark;
        in_score = FullScore;
        bo_target = false;
        bo_bonus = true;
        in_rl = 1 - in_rl;
    }
}

/// <summary>A target zone over a range: a saucer inside it can be shot.</summary>
public sealed class c_game6_coll : Component
{
    public override void OnTriggerEnter(Collider other) => other.gameObject.GetComponent<c_game6_saucer>()?.f_targeting(true);
    public override void OnTriggerExit(Collider other) => other.gameObject.GetComponent<c_game6_saucer>()?.f_targeting(false);
}
