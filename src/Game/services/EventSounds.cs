using System.Globalization;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// Two sound sources per player, used in turn, so a new sound cuts off only the one before the last.
/// The computer athlete (player 2) has none.
/// </summary>
public sealed class EventSounds
{
    static readonly string[] s_sourceNames = { "audio0_0", "audio0_1", "audio1_0", "audio1_1" };
    readonly AudioSource[,] _sources = new AudioSource[2, 2];
    readonly int[] in_as_ns = new int[2];
    readonly Component _owner;

    public EventSounds(Component owner) => _owner = owner;

    /// <summary>Finds the scene's four sources; the scene has them built by the time anything starts.</summary>
    public void FindSources()
    {
        for (int p = 0; p < 2; p++)
            for (int k = 0; k < 2; k++)
                _sources[p, k] = _owner.engine.Find(s_sourceNames[p * 2 + k])?.GetComponent<AudioSource>();
    }

    readonly Dictionary<string, string> _paths = new();

    public void Play(int p, string ss)
    {
        if (p < 0 || p > 1) return;
        in_as_ns[p] = 1 - in_as_ns[p];
        var src = _sources[p, in_as_ns[p]];
        if (src == null) return;
        // A shot or a stroke sounds every few frames: each name's path is made once.
        if (!_paths.TryGetValue(ss, out var path)) _paths[ss] = path = "wav/" + ss;
        // A sound that was never made leaves the source silent rather than replaying the last one.
        if (!_owner.engine.assets.HasSound(path)) { src.clip = null; return; }
        src.clip = path;
        src.Play();
    }

    public void PlayRandom(int p, string nm, int range) => Play(p, nm + _owner.engine.random.Range(0, range).ToString(CultureInfo.InvariantCulture));

    public void Reset()
    {
        foreach (var s in _sources) if (s != null) s.clip = null;
    }
}
