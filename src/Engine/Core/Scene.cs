using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vantics.Engine;

/// <summary>What a scene draws in 3D this frame; see <see cref="Scene.Renderables"/>.</summary>
public sealed class RenderLists
{
    public readonly List<Camera> cameras = new(4);
    public readonly List<MeshRenderer> meshes = new(256);
    public readonly List<TextMesh> labels = new(8);
    public readonly List<ParticleEmitter> particles = new(8);
    internal int version = -1;
}

/// <summary>The running scene: its root objects and its components in update order.</summary>
public sealed class Scene
{
    public readonly string name;
    internal readonly List<GameObject> roots = new();
    /// <summary>Components in the order they were added: scene data first, in builder order, then run-time additions.</summary>
    internal readonly List<Component> components = new();
    /// <summary>The same order, cut down to what a frame visits: not started yet, with an Update, with a LateUpdate.</summary>
    internal readonly List<Component> pendingStart = new(), updaters = new(), lateUpdaters = new();
    internal bool loading = true;
    internal bool unloaded;
    /// <summary>Set when the UI's lists may have changed: a UI object made, moved, switched, destroyed, or a control added or switched.</summary>
    internal bool uiDirty = true;
    int _renderVersion;
    readonly RenderLists _render = new();
    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _meshes = new();
    readonly List<TextMesh> _labels = new();
    readonly List<ParticleEmitter> _emitters = new();

    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Component> AllComponents => components;

    internal void Register(Component c)
    {
        var (u, l) = UpdateFlags(c.GetType());
        c.wantsUpdate = u; c.wantsLateUpdate = l;
        components.Add(c);
        pendingStart.Add(c);
        if (u) updaters.Add(c);
        if (l) lateUpdaters.Add(c);
        switch (c)
        {
            case Camera cam: _cameras.Add(cam); Renderable(c.gameObject); break;
            case MeshRenderer mr: _meshes.Add(mr); Renderable(c.gameObject); break;
            case TextMesh tm: _labels.Add(tm); Renderable(c.gameObject); break;
            case ParticleEmitter pe: _emitters.Add(pe); Renderable(c.gameObject); break;
            case Button or UiModal or Toggle or InputField or ScrollRect: uiDirty = true; break;
        }
        c.gameObject.engine.OnRegister(c);
        if (!loading && c.gameObject.activeInHierarchy) c.ActiveChanged(true);
    }

    void Renderable(GameObject go)
    {
        go.renderable = true;
        _renderVersion++;
    }

    internal void OnActiveChanged(GameObject go)
    {
        if (go.renderable) _renderVersion++;
        if (go.uiCount != 0) uiDirty = true;
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.gameObject.renderable) _renderVersion++;
        if (c is Button or UiModal) uiDirty = true;
    }

    /// <summary>After destroys were applied: destroyed components leave the lists, keeping the order of the rest.</summary>
    internal void OnDestroyed(GameObject root)
    {
        _renderVersion++;
        if (root.uiCount != 0)
        {
            for (var t = root.transform.parent; t != null; t = t.parent) t.gameObject.uiCount -= root.uiCount;
            uiDirty = true;
        }
    }

    /// <summary>Drops the components that have started from the pending list, keeping the order of the rest.</summary>
    internal void DropStarted() => pendingStart.RemoveAll(static c => c.started || c.destroyed);

    internal void PurgeDestroyed()
    {
        components.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        _cameras.RemoveAll(static c => c.destroyed);
        _meshes.RemoveAll(static c => c.destroyed);
        _labels.RemoveAll(static c => c.destroyed);
        _emitters.RemoveAll(static c => c.destroyed);
    }

    /// <summary>
    /// The active, enabled cameras, meshes, 3D labels and particle emitters, in update order (cameras
    /// not sorted). Kept as components are added, switched and destroyed, so a frame that changed none
    /// of them costs nothing. The lists belong to the scene: read them, never change them.
    /// </summary>
    /// <summary>Changes whenever the lists of <see cref="Renderables"/> may have changed.</summary>
    public int renderVersion => _renderVersion;

    public RenderLists Renderables()
    {
        var r = _render;
        if (r.version == _renderVersion) return r;
        r.version = _renderVersion;
        Active(_cameras, r.cameras);
        Active(_meshes, r.meshes);
        Active(_labels, r.labels);
        Active(_emitters, r.particles);
        return r;
    }

    static void Active<T>(List<T> all, List<T> into) where T : Component
    {
        into.Clear();
        for (int i = 0; i < all.Count; i++)
            if (all[i].isActiveAndEnabled) into.Add(all[i]);
    }

    internal void OnParentChanged(GameObject go)
    {
        if (go.transform.parent == null) { if (!roots.Contains(go)) roots.Add(go); }
        else roots.Remove(go);
    }

    static readonly Dictionary<Type, (bool, bool)> s_flags = new();

    static (bool, bool) UpdateFlags([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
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

    /// <summary>The texture paths the scene's pictures and meshes show now, inactive objects included.</summary>
    public void CollectTexturePaths(ICollection<string> into)
    {
        Walk(go =>
        {
            var cs = go.components;
            for (int i = 0; i < cs.Count; i++)
            {
                string p = cs[i] switch
                {
                    Image img => img.sprite?.path,
                    MeshRenderer mr => mr.texture,
                    _ => null,
                };
                if (p != null && !into.Contains(p)) into.Add(p);
            }
        });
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
