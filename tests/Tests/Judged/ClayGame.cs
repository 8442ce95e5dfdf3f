using System.Numerics;
using Vantics.Engine;
using Vantics.Engine.Settings;
using Vantics.Game;
using Vantics.Tests.Game;

namespace Vantics.Tests.Judged;

/// <summary>Clay shooting headless, with a staged ranking tree, scripted shots and saucers placed by hand.</summary>
public sealed class ClayGame : EventSceneGame<c_game6>
{

    public ClayGame(int players = 1, int seed = 3, bool dev = false, Action<StoredSettings> before = null)
        : base("game6", players, seed, dev, before) { }

    public c_game6_player Panel(int p) => E.Find("g_" + p)?.GetComponent<c_game6_player>();
    public c_game6_man Man(int p) => C.Man(p);
    public int Score(int p) => C.in_scores[p];

    /// <summary>Skips the intro with a click: the shooters stand ready and the throwing begins.</summary>
    public void ToReady()
    {
        ClickThroughIntro();
        Assert.Equal("run", C.phase);
    }

    /// <summary>Presses a player's fire button (0 left, 1 right) through the UI in the next frame.</summary>
    public void Fire(int p, int side)
    {
        bool ok = false;
        void Once() { E.FrameStarted -= Once; ok = E.ui.PressNamed($"g_{p}/g_buttons/bu_dash{side}", true, false); }
        E.FrameStarted += Once;
        Tick();
        Assert.True(ok, "no fire button " + side + " for player " + p);
    }

    /// <summary>
    /// A saucer thrown by hand on player p's range from side s, as the launcher would, held still in the
    /// air (no gravity) at the given point so a test decides when it enters and leaves the zones.
    /// </summary>
    public c_game6_saucer Saucer(int p, int s, Vector3 at)
    {
        var go = E.Instantiate("prefab/props/saucer", at, Quaternion.Identity);
        var rb = go.GetComponent<Rigidbody>();
        rb.useGravity = false;
        go.name = "saucer" + p + s;
        C.g_saucers[p].Add(go);
        return go.GetComponent<c_game6_saucer>();
    }

    /// <summary>A point inside player p's target zone on side s (0 left, 1 right), or just outside both.</summary>
    public static Vector3 InZone(int p, int s) => new((s == 0 ? -1 : 1) * 5, 5 - ClayRange.RangeDrop * p, 12);
    public static Vector3 Between(int p) => new(0, 5 - ClayRange.RangeDrop * p, 12);
}
