using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The protractor folds away once the needle has done its work: it stays on the ground at the take-off
/// while the cameras follow the jump or the spear, and would slide under the run buttons and stand in
/// the tape's view. The angle's figure stays: it is kept in sight on its own.
/// </summary>
public sealed class ProtractorFade : Component
{
    /// <summary>Frames the needle shows the angle used before the fade starts, and frames of the fade.</summary>
    public const int HoldFrames = 6, FadeFrames = 12;

    MeshRenderer[] _meshes;
    Color[] _colors;
    int _n = -1;

    public bool faded => _n >= HoldFrames + FadeFrames;

    /// <summary>The jump or the throw has left: the fade begins.</summary>
    public void Release()
    {
        if (_n >= 0) return;
        var list = new List<MeshRenderer>();
        gameObject.GetComponentsInChildren(list);
        _meshes = list.ToArray();
        _colors = new Color[_meshes.Length];
        for (int i = 0; i < _meshes.Length; i++) _colors[i] = _meshes[i].color;
        _n = 0;
    }

    public override void Update()
    {
        if (_n < 0 || faded) return;
        _n++;
        float a = 1 - Math.Clamp((_n - HoldFrames) / (float)FadeFrames, 0, 1);
        for (int i = 0; i < _meshes.Length; i++)
        {
            var c = _colors[i];
            _meshes[i].color = new Color(c.r, c.g, c.b, c.a * a);
            if (faded) _meshes[i].enabled = false;
        }
    }
}
