using System.Reflection;

namespace Vantics.Engine;

/// <summary>The running scene: its root objects and its components in update order.</summary>
public sealed class Scene
{
    public readonly string name;
    internal readonly List<GameObject> roots = new();
    /// <summary>Components in the order they were added: scene data first, in builder order, then run-time additions.</summary>
    internal readonly List<Component> components = new();
    internal bool loading = true;
    internal bool unloaded;

    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Component> AllComponents => components;

    internal void Register(Component c)
    {
        var (u, l) = UpdateFlags(c.GetType());
        c.wantsUpdate = u; c.wantsLateUpdate = l;
        components.Add(c);
        c.gameObject.engine.OnRegister(c);
        if (!loading && c.gameObject.activeInHierarchy) c.ActiveChanged(true);
    }

    internal void OnParentChanged(GameObject go)
    {
        if (go.transform.parent == null) { if (!roots.Contains(go)) roots.Add(go); }
        else roots.Remove(go);
    }

    static readonly Dictionary<Type, (bool, bool)> s_flags = new();

    static (bool, bool) UpdateFlags(Type t)
    {
        lock (s_flags)
        {
            if (s_flags.TryGetValue(t, out var f)) return f;
            const BindingFlags bf = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            bool u = t.GetMethod("Update", bf, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            bool l = t.GetMethod("LateUpdate", bf, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            return s_flags[t] = (u, l);
        }
    }

    /// <summary>Depth-first walk over every object, inactive ones included.</summary>
    public void Walk(Action<GameObject> visit)
    {
        for (int i = 0; i < roots.Count; i++) WalkFrom(roots[i], visit);
    }

    static void WalkFrom(GameObject go, Action<GameObject> visit)
    {
        if (go.destroyed) return;
        visit(go);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) WalkFrom(ch[i].gameObject, visit);
    }

    /// <summary>First active object with this name, depth-first in hierarchy order.</summary>
    public GameObject FindActive(string objName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = FindActiveFrom(roots[i], objName);
            if (r != null) return r;
        }
        return null;
    }

    static GameObject FindActiveFrom(GameObject go, string objName)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == objName) return go;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindActiveFrom(ch[i].gameObject, objName);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>First object with this name, active or not.</summary>
    public GameObject FindAny(string objName)
    {
        GameObject found = null;
        for (int i = 0; i < roots.Count && found == null; i++) found = FindAnyFrom(roots[i], objName);
        return found;
    }

    static GameObject FindAnyFrom(GameObject go, string objName)
    {
        if (go.destroyed) return null;
        if (go.name == objName) return go;
        foreach (var c in go.transform.children)
        {
            var r = FindAnyFrom(c.gameObject, objName);
            if (r != null) return r;
        }
        return null;
    }
}
