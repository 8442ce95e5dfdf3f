using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The pictures and texts under one object, faded together: each is drawn at the alpha it had when taken
/// times the fade, so a box made of see-through parts keeps its look on the way. A fade allocates nothing.
/// </summary>
public sealed class GraphicFade
{
    readonly List<Graphic> _graphics = new();
    readonly List<float> _alpha = new();

    /// <summary>Takes every graphic under <paramref name="root"/> (hidden ones too) with its alpha now; none for null.</summary>
    public GraphicFade(GameObject root)
    {
        if (root == null) return;
        root.GetComponentsInChildren(_graphics);
        for (int i = 0; i < _graphics.Count; i++) _alpha.Add(_graphics[i].color.a);
    }

    /// <summary>Shows everything at <paramref name="k"/> of its own alpha: 1 whole, 0 gone.</summary>
    public void Set(float k)
    {
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].color = _graphics[i].color.WithAlpha(_alpha[i] * k);
    }
}
