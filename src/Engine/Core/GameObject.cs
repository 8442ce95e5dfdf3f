using System.Numerics;

namespace Vantics.Engine;

/// <summary>A named object of a scene with a transform and components.</summary>
public sealed class GameObject
{
    public string name;
    public readonly Transform transform;
    public readonly GameEngine engine;
    internal Scene scene;
    internal readonly List<Component> components = new(2);
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    internal bool destroyed;
    /// <summary>UI objects in this object's subtree, itself included: the UI lists skip subtrees without any.</summary>
    internal int uiCount;
    /// <summary>Carries a camera, mesh, 3D label or particle emitter.</summary>
    internal bool renderable;
    RectTransform _rect;

    /// <summary>Screen-space layout when this is a UI object; null for scene objects.</summary>
    public RectTransform rect
    {
        get => _rect;
        set
        {
            if (ReferenceEquals(_rect, value)) return;
            int d = (value != null ? 1 : 0) - (_rect != null ? 1 : 0);
            _rect = value;
            if (d != 0) AddUiCount(d);
        }
    }

    internal void AddUiCount(int d)
    {
        for (var t = transform; t != null; t = t.parent) t.gameObject.uiCount += d;
        if (scene != null) scene.uiDirty = true;
    }

    internal GameObject(GameEngine engine, Scene scene, string name)
    {
        this.engine = engine;
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !destroyed;
    public bool isDestroyed => destroyed;
    public Scene Scene => scene;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnHierarchyChanged()
    {
        scene?.OnParentChanged(this);
        RefreshActive();
    }

    void RefreshActive()
    {
        var parent = transform.parent;
        bool now = _activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        scene?.OnActiveChanged(this);
        if (scene != null && !scene.loading)
            foreach (var c in components) c.ActiveChanged(now);
        foreach (var child in transform.children) child.gameObject.RefreshActive();
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var t = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (t != null) return t;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.children)
            if (includeInactive || child.gameObject.activeSelf)
                child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T c) where T : Component
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        components.Add(c);
        scene?.Register(c);
        return c;
    }

    /// <summary>A child by a path of names, inactive children included.</summary>
    public GameObject Find(string path) => transform.Find(path)?.gameObject;

    public override string ToString() => name;

    // Convenience for authored data.
    public GameObject At(float x, float y, float z) { transform.localPosition = new Vector3(x, y, z); return this; }
}

/// <summary>
/// Base of every component. Lifecycle: Awake when the object is first active (after the whole scene is
/// built, for scene data), OnEnable each time it becomes active and enabled, Start before its first
/// Update, Update once per simulated frame, LateUpdate after physics, OnDisable, OnDestroy.
/// </summary>
// The engine asks each component type whether it has an Update or LateUpdate of its own.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    bool _enabled = true;
    internal bool awoken, started, destroyed, onEnableCalled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.scene?.OnEnabledChanged(this);
            if (gameObject != null && gameObject.scene != null && !gameObject.scene.loading && gameObject.activeInHierarchy)
                EnabledChanged(value);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !destroyed;

    public GameEngine engine => gameObject.engine;
    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    internal void ActiveChanged(bool active)
    {
        if (active)
        {
            if (!awoken) { awoken = true; SafeLifecycle(Lifecycle.Awake); }
            if (_enabled && !onEnableCalled) { onEnableCalled = true; SafeLifecycle(Lifecycle.Enable); }
        }
        else if (onEnableCalled) { onEnableCalled = false; SafeLifecycle(Lifecycle.Disable); }
    }

    void EnabledChanged(bool value)
    {
        if (value)
        {
            if (!awoken) { awoken = true; SafeLifecycle(Lifecycle.Awake); }
            if (!onEnableCalled) { onEnableCalled = true; SafeLifecycle(Lifecycle.Enable); }
        }
        else if (onEnableCalled) { onEnableCalled = false; SafeLifecycle(Lifecycle.Disable); }
    }

    enum Lifecycle { Awake, Enable, Disable }

    /// <summary>Guarded like <see cref="Safe"/>, without a delegate per call: objects shown and hidden every few frames make no garbage.</summary>
    void SafeLifecycle(Lifecycle which)
    {
        try
        {
            if (which == Lifecycle.Awake) Awake();
            else if (which == Lifecycle.Enable) OnEnable();
            else OnDisable();
        }
        catch (Exception e) { engine.ReportException(this, e); }
    }

    internal void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { engine.ReportException(this, e); }
    }

    /// <summary>A trigger callback, guarded like the others but without a closure per contact.</summary>
    internal void SafeTrigger(Collider other, bool enter)
    {
        try { if (enter) OnTriggerEnter(other); else OnTriggerExit(other); }
        catch (Exception e) { engine.ReportException(this, e); }
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>True when the class overrides Update or LateUpdate, so idle components cost nothing per frame.</summary>
    internal bool wantsUpdate, wantsLateUpdate;
}
