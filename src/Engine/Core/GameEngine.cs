using System.Numerics;
using Vantics.Engine.Replay;
using Vantics.Engine.Settings;

namespace Vantics.Engine;

/// <summary>
/// The engine core: scenes, objects, components, the fixed 60-per-second frame, input, UI routing,
/// clips, physics, audio, stored settings and the random source. It draws nothing; a backend (the
/// desktop window) or a test drives <see cref="Tick"/> and reads the scene to draw it.
///
/// One frame, in this order:
///  1. the clock advances by 1/60 s times the time scale; queued input becomes this frame's input;
///  2. the UI routes pointers, keys and typing (button handlers run here);
///  3. Start of every active component that has not started yet, in update order;
///  4. Update of every started, active component, in update order (the order components were added:
///     scene data in builder order, then run-time additions);
///  5. clips and particles advance; 6. the physics step, then trigger begin/end callbacks;
///  7. LateUpdate; 8. queued destroys; 9. the frame's stored-setting writes are committed;
///  10. a requested scene switch happens.
/// </summary>
public sealed class GameEngine : IDisposable
{
    public readonly TimeState time = new();
    public readonly InputState input = new();
    public readonly GameRandom random;
    public readonly StoredSettings settings;
    public readonly DebugLog log;
    public readonly AssetRegistry assets;
    public readonly UiSystem ui;
    /// <summary>The bindings: what the game reads instead of keys.</summary>
    public readonly ActionMap actions;
    public readonly PhysicsWorld physics = new();
    public IAudioOutput audio = new SilentAudio();
    /// <summary>Records the current scene's inputs; the game begins it when a scene worth replaying loads.</summary>
    public readonly InputRecorder recorder;

    readonly Dictionary<string, Action<GameEngine>> _scenes = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<IAnimated> _animated = new();
    Scene _scene;
    Scene _building;
    string _pendingScene;
    readonly Dictionary<string, int> _exceptionCounts = new();

    public bool quitRequested { get; private set; }
    /// <summary>
    /// Tests set this: a component, scene builder or template that throws stops the frame with its
    /// exception instead of being logged and passed over.
    /// </summary>
    public bool rethrowExceptions;
    /// <summary>Frames simulated in the current scene.</summary>
    public int sceneFrame => time.sceneFrames;
    public event Action<Scene> SceneLoaded;
    /// <summary>Raised with a scene's name just before it is built (the old scene is gone, the frame count is 0).</summary>
    public event Action<string> SceneStarting;
    /// <summary>Raised each frame after the UI has routed input, before Start and Update: scripted input lands here.</summary>
    public event Action FrameStarted;
    /// <summary>Anything the game wants to carry for its own services (platform, options), by type.</summary>
    public readonly Dictionary<Type, object> services = new();

    public GameEngine(int seed = 1, ISettingsStore store = null, DebugLog log = null, AssetRegistry assets = null)
    {
        random = new GameRandom(seed);
        recorder = new InputRecorder(time);
        input.recorder = recorder;
        this.log = log ?? new DebugLog();
        settings = new StoredSettings(store ?? new MemorySettingsStore());
        this.assets = assets ?? new AssetRegistry();
        this.assets.onMissing ??= what => this.log.Log("missing " + what);
        actions = new ActionMap(input, settings, this.log);
        ui = new UiSystem(this);
    }

    public T Service<T>() where T : class => services.TryGetValue(typeof(T), out var o) ? (T)o : null;
    public void AddService<T>(T s) where T : class => services[typeof(T)] = s;

    // ---- scenes ----

    public void RegisterScene(string name, Action<GameEngine> build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public IEnumerable<string> SceneNames => _scenes.Keys;
    public Scene scene => _scene;
    public string activeSceneName => _scene?.name ?? "";

    /// <summary>Switches to a scene at the end of this frame (at once when nothing runs yet).</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) { log.Log("unknown scene: " + name); return; }
        _pendingScene = name;
        if (_scene == null) ApplySceneSwitch();
    }

    public void Quit() => quitRequested = true;

    void ApplySceneSwitch()
    {
        var name = _pendingScene;
        _pendingScene = null;
        if (_scene != null) Unload(_scene);
        var s = new Scene(name);
        _building = s;
        _scene = s;
        _animated.Clear();
        physics.Clear();
        ui.Reset();
        recorder.End();
        time.sceneFrames = 0;
        SceneStarting?.Invoke(name);
        try { _scenes[name](this); }
        catch (Exception e) { log.Log($"scene {name} failed to build: {e}"); if (rethrowExceptions) throw; }
        s.loading = false;
        _building = null;
        // Awake and OnEnable once the whole scene exists, so components can find each other.
        var comps = s.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].gameObject.activeInHierarchy) comps[i].ActiveChanged(true);
        SceneLoaded?.Invoke(s);
    }

    void Unload(Scene s)
    {
        var comps = s.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c.onEnableCalled) { c.onEnableCalled = false; try { c.OnDisable(); } catch (Exception e) { ReportException(c, e); } }
            if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { ReportException(c, e); } }
            c.destroyed = true;
        }
        s.Walk(go => go.destroyed = true);
        s.unloaded = true;
    }

    // ---- objects ----

    Scene Target => _building ?? _scene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>A new scene object, at the root or under a parent.</summary>
    public GameObject CreateObject(string name, GameObject parent = null)
    {
        var go = new GameObject(this, parent?.scene ?? Target, name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        else go.scene.roots.Add(go);
        return go;
    }

    /// <summary>A new UI object with a layout box.</summary>
    public GameObject CreateUi(string name, GameObject parent = null)
    {
        var go = CreateObject(name, parent);
        go.rect = new RectTransform(go);
        return go;
    }

    internal void OnRegister(Component c)
    {
        if (c is IAnimated a) _animated.Add(a);
        if (c is Rigidbody || c is BoxCollider) physics.Register(c);
    }

    /// <summary>An active object by name, or by a path whose first part is an active object ("g_0/g_buttons/bu_act").</summary>
    public GameObject Find(string nameOrPath)
    {
        if (_scene == null || string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return _scene.FindActive(nameOrPath);
        var root = _scene.FindActive(nameOrPath[..slash]);
        var t = root?.transform.Find(nameOrPath[(slash + 1)..]);
        return t != null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go.destroyed || _destroyQueue.Contains(go)) return;
        _destroyQueue.Add(go);
    }

    /// <summary>Creates an instance of a template by asset path at a world pose.</summary>
    public GameObject Instantiate(string templatePath, Vector3 position, Quaternion rotation, GameObject parent = null)
    {
        var build = assets.GetTemplate(templatePath);
        if (build == null) { log.Log("missing template: " + templatePath); return null; }
        var s = Target;
        bool wasLoading = s.loading;
        s.loading = true;
        int first = s.components.Count;
        var root = CreateObject(templatePath[(templatePath.LastIndexOf('/') + 1)..] + "(Clone)", parent);
        try { build(root); }
        catch (Exception e) { log.Log($"template {templatePath} failed: {e.Message}"); if (rethrowExceptions) throw; }
        root.transform.position = position;
        root.transform.rotation = rotation;
        s.loading = wasLoading;
        // Wake everything the template added, also objects it made outside its root, as a scene load does.
        if (!wasLoading)
            for (int i = first; i < s.components.Count; i++)
                if (s.components[i].gameObject.activeInHierarchy) s.components[i].ActiveChanged(true);
        return root;
    }

    // ---- the frame ----

    public void Tick()
    {
        if (_scene == null) return;
        time.Advance();
        input.BeginFrame(time.sceneFrames);
        try { ui.Process(); }
        catch (Exception e) { log.Log("ui: " + e.Message); if (rethrowExceptions) throw; }
        FrameStarted?.Invoke();

        // Only what a frame visits: the components not started yet, then those with an Update, then
        // those with a LateUpdate, each list in update order. Components added from here on wait for
        // the next frame's Start and Update, as they would at the end of one list of all components.
        var scene = _scene;
        var pending = scene.pendingStart;
        var updaters = scene.updaters;
        int nStart = pending.Count, nUpdate = updaters.Count;
        bool startedAny = false;
        for (int i = 0; i < nStart; i++)
        {
            var c = pending[i];
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            startedAny = true;
            try { c.Start(); } catch (Exception e) { ReportException(c, e); }
        }
        if (startedAny) scene.DropStarted();
        for (int i = 0; i < nUpdate; i++)
        {
            var c = updaters[i];
            if (!c.started || !c.isActiveAndEnabled) continue;
            try { c.Update(); } catch (Exception e) { ReportException(c, e); }
        }
        float dt = time.deltaTime;
        for (int i = 0; i < _animated.Count; i++)
        {
            var a = _animated[i];
            if (a is Component ac && !ac.isActiveAndEnabled) continue;
            try { a.Advance(dt); } catch (Exception e) { log.Log("clip: " + e.Message); if (rethrowExceptions) throw; }
        }
        physics.Step(dt);
        var late = scene.lateUpdaters;
        for (int i = 0; i < late.Count; i++)
        {
            var c = late[i];
            if (!c.started || !c.isActiveAndEnabled) continue;
            try { c.LateUpdate(); } catch (Exception e) { ReportException(c, e); }
        }
        ApplyDestroys();
        try { settings.Commit(); }
        catch (Exception e) { log.Log("settings commit failed: " + e.Message); }
        if (_pendingScene != null) ApplySceneSwitch();
    }

    void ApplyDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        for (int q = 0; q < _destroyQueue.Count; q++)
        {
            var go = _destroyQueue[q];
            if (go.destroyed) continue;
            DestroyTree(go);
            go.scene?.OnDestroyed(go);
            var p = go.transform.parent;
            if (p != null) p.children.Remove(go.transform);
            else go.scene?.roots.Remove(go);
        }
        _destroyQueue.Clear();
        _scene.PurgeDestroyed();
        _animated.RemoveAll(a => a is Component c && c.destroyed);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var ch in go.transform.children) DestroyTree(ch.gameObject);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (c.onEnableCalled) { c.onEnableCalled = false; try { c.OnDisable(); } catch (Exception e) { ReportException(c, e); } }
            if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { ReportException(c, e); } }
            c.destroyed = true;
            physics.Remove(c);
        }
        go.destroyed = true;
    }

    /// <summary>A component failed: say so in the log (a few times per place) and carry on with the frame.</summary>
    public void ReportException(Component c, Exception e)
    {
        var where = c.GetType().Name + ": " + e.GetType().Name;
        _exceptionCounts.TryGetValue(where, out int k);
        _exceptionCounts[where] = k + 1;
        if (k < 5) log.Log($"error in {c.GetType().Name} on {c.gameObject?.name}: {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        if (rethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }

    public void Dispose()
    {
        foreach (var s in services.Values)
            if (s is IDisposable d) { try { d.Dispose(); } catch (Exception e) { log.Log("service close failed: " + e.Message); } }
        try { settings.Dispose(); } catch (Exception e) { log.Log("settings close failed: " + e.Message); }
        log.Dispose();
    }
}
