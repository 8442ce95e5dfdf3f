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

    public override void Start()
    {
        in_p = 0;
        in_score = FullScore;
        var at = transform.position;
        if (at.Y < 0) in_p = 1;
        in_rl = at.X > 0 ? 1 : 0;
        st_target = FirstMark;
    }

    public override void Update()
    {
        // The back dialog stops time: the saucer hangs where it is, its value with it.
        if (engine.time.timeScale == 0) return;
        float floor = in_p == 1 ? -ClayRange.RangeDrop : 0;
        if (transform.position.Y < floor) { engine.Destroy(gameObject); return; }
        if (bo_target && in_score > LowestScore) in_score -= 2;
    }

    public void f_targeting(bool b)
    {
        if (gameObject.isDestroyed) return;
        if (b)
        {
            p_target = engine.Instantiate(st_target, transform.position, transform.rotation);
            p_target?.transform.SetParent(transform, true);
            bo_target = true;
            return;
        }
        if (p_target != null) engine.Destroy(p_target);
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
