using System.Diagnostics;

namespace PatrolDrive.Engine.Core;

/// <summary>
/// One running game: the loaded scenes, the clock, the scheduler and the engine systems. <see cref="Frame"/> runs
/// one frame in this order:
/// <list type="number">
/// <item>frame-start hooks (host answers queued since the last frame are delivered here);</item>
/// <item>the input snapshot;</item>
/// <item>fixed steps while the accumulated scaled time covers <see cref="Clock.fixedDeltaTime"/> (at most
/// <see cref="MaxFixedStepsPerFrame"/>): pending Starts, every FixedUpdate, then each system's FixedStep
/// (physics steps and raises trigger and contact reactions);</item>
/// <item>systems' BeforeUpdate (UI pointer events), pending Starts, every Update;</item>
/// <item>timed calls and routines that are due;</item>
/// <item>every LateUpdate, then systems' AfterLateUpdate (renderer visibility, audio);</item>
/// <item>the renderer's BeginFrame (desktop only), the GUI pass (every OnGUI), the renderer's EndFrame;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>objects destroyed during the frame are removed; a requested scene load is performed.</item>
/// </list>
/// Each per-frame reaction has its own list of the behaviours whose class overrides it, in order of creation, so
/// a component without an Update costs nothing in the Update pass. The runtime also keeps the state behind the
/// static facades (<see cref="State{T}"/>), so two runtimes in one process do not see each other.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime current;
    /// <summary>The runtime that component code talks to. Set when a runtime is created or made current.</summary>
    public static Runtime Current { get => current; set => current = value; }

    public const int MaxFixedStepsPerFrame = 8;

    public Clock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public InputSystem.InputState Input { get; } = new();
    public Scene ActiveScene { get; private set; }
    /// <summary>Holds objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }
    public IFrameRenderer Renderer { get; set; }
    public bool Headless => Renderer == null;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public event Action FrameStarting;
    public event Action<Scene> SceneLoaded;
    public event Action<Scene> SceneUnloading;
    /// <summary>A scene load was asked for; it is performed at the end of the frame.</summary>
    public event Action SceneLoadRequested;
    public event Action GuiPassBegin, GuiPassEnd;
    public event Action Quitting;

    readonly List<IRuntimeSystem> systems = new();
    readonly Dictionary<int, SceneDefinition> scenesByIndex = new();
    readonly Dictionary<string, SceneDefinition> scenesByName = new(StringComparer.Ordinal);
    // Every live behaviour, and per frame phase the ones whose class overrides that phase's method (both in
    // order of creation). Destroyed ones stay until the end of the frame and are skipped meanwhile.
    readonly List<Behaviour> behaviours = new(1024);
    readonly List<Behaviour>[] phaseLists = { new(256), new(512), new(128), new(64) };
    bool behaviourDestroyed;
    readonly List<Behaviour> pendingStart = new(256);
    readonly List<EngineObject> pendingDestroy = new();
    List<GameObject> deferredObjects = new();
    int deferDepth;
    // Scaled time not yet covered by fixed steps; a double like the clock's sums, so long runs keep their step rate.
    double accumulator;
    object[] states = Array.Empty<object>();
    SceneDefinition pendingLoad;
    readonly Stopwatch realClock = Stopwatch.StartNew();
    bool quitRequested;

    /// <summary>Time spent in fixed steps during the last frame, in milliseconds (for reports).</summary>
    public double LastSimulationMs { get; private set; }
    public bool QuitRequested => quitRequested;
    public int LiveBehaviourCount => behaviours.Count;
    /// <summary>How many behaviours the pass of <paramref name="phase"/> walks (destroyed ones until the frame ends).</summary>
    internal int FrameListCount(FramePhase phase) => phaseLists[(int)phase].Count;

    public Runtime()
    {
        Scheduler = new Scheduler(Clock);
        PersistentScene = new Scene(-1, "DontDestroyOnLoad");
        ActiveScene = new Scene(-1, "Untitled");
        Current = this;
    }

    // ---------------------------------------------------------------- set-up

    /// <summary>This runtime's instance of a facade's state (made on first use). See <see cref="RuntimeState{T}"/>.</summary>
    public T State<T>() where T : class, new()
    {
        int slot = RuntimeState<T>.Slot;
        var s = states;
        if ((uint)slot < (uint)s.Length && s[slot] != null) return System.Runtime.CompilerServices.Unsafe.As<T>(s[slot]);
        return CreateState<T>(slot);
    }

    T CreateState<T>(int slot) where T : class, new()
    {
        if (slot >= states.Length) Array.Resize(ref states, Math.Max(slot + 1, RuntimeStateSlots.Count));
        var state = new T();
        states[slot] = state;
        return state;
    }

    public void AddSystem(IRuntimeSystem system) => systems.Add(system);
    public T GetSystem<T>() where T : class, IRuntimeSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public void RegisterScene(SceneDefinition def)
    {
        scenesByIndex[def.BuildIndex] = def;
        scenesByName[def.Name] = def;
    }

    public SceneDefinition GetSceneDefinition(int index) => scenesByIndex.GetValueOrDefault(index);

    /// <summary>Asks the game loop to stop after this frame.</summary>
    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        Quitting?.Invoke();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds (capped by <see cref="Clock.maximumDeltaTime"/>).</summary>
    public void Frame(float realDeltaTime)
    {
        Current = this;
        var c = Clock;
        float unscaled = Math.Clamp(realDeltaTime, 0f, c.maximumDeltaTime);
        c.BeginFrame(unscaled, realClock.Elapsed.TotalSeconds);

        FrameStarting?.Invoke();
        Input.BeginFrame(unscaled);

        // Fixed steps.
        long simStart = Stopwatch.GetTimestamp();
        if (c.timeScale > 0f)
        {
            accumulator += c.deltaTime;
            int steps = 0;
            while (accumulator >= c.fixedDeltaTime && steps < MaxFixedStepsPerFrame)
            {
                accumulator -= c.fixedDeltaTime;
                steps++;
                RunPendingStarts();
                c.BeginFixedStep();
                Dispatch(FramePhase.FixedUpdate);
                for (int s = 0; s < systems.Count; s++) systems[s].FixedStep(c.fixedDeltaTime);
                c.inFixedStep = false;
            }
            if (steps == MaxFixedStepsPerFrame) accumulator = Math.Min(accumulator, c.fixedDeltaTime);
        }
        LastSimulationMs = Stopwatch.GetElapsedTime(simStart).TotalMilliseconds;

        for (int s = 0; s < systems.Count; s++) systems[s].BeforeUpdate();
        RunPendingStarts();
        Dispatch(FramePhase.Update);

        Scheduler.RunDue();

        Dispatch(FramePhase.LateUpdate);
        for (int s = 0; s < systems.Count; s++) systems[s].AfterLateUpdate();

        Renderer?.BeginFrame(this);
        GuiPassBegin?.Invoke();
        Dispatch(FramePhase.OnGUI);
        GuiPassEnd?.Invoke();
        Renderer?.EndFrame(this);

        Scheduler.RunEndOfFrame();

        FlushDestroyed();
        if (pendingLoad != null)
        {
            var def = pendingLoad;
            pendingLoad = null;
            PerformLoad(def);
        }
    }

    /// <summary>Calls one per-frame reaction on every started, enabled behaviour whose class overrides it, in
    /// order of creation. Behaviours added meanwhile wait for the next pass; destroyed ones are skipped.</summary>
    void Dispatch(FramePhase phase)
    {
        var list = phaseLists[(int)phase];
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case FramePhase.FixedUpdate: b.FixedUpdate(); break;
                    case FramePhase.Update: b.Update(); break;
                    case FramePhase.LateUpdate: b.LateUpdate(); break;
                    default: b.OnGUI(); break;
                }
            }
            catch (Exception e) { Report(b, FramePhases.Name(phase), e); }
        }
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starts may create objects whose components join the list; they start on the next pass.
        int n = pendingStart.Count;
        for (int i = 0; i < n; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); } catch (Exception e) { Report(b, "Start", e); }
        }
        pendingStart.RemoveAll(b => b.started || b.IsDestroyed);
    }

    internal void StartAgain(Behaviour b)
    {
        if (!b.started || b.IsDestroyed) return;
        b.started = false;
        pendingStart.Add(b);
    }

    internal static void Report(Behaviour b, string phase, Exception e)
        => Log.Error($"{b.GetType().Name}.{phase} on \"{b.gameObject?.name}\" failed: {e}");

    // ---------------------------------------------------------------- lifecycle bookkeeping

    /// <summary>Objects created inside this scope get their Awake/OnEnable when the outermost scope ends.</summary>
    public void BeginBuild() => deferDepth++;

    public void EndBuild()
    {
        if (--deferDepth > 0) return;
        var batch = deferredObjects.ToArray();
        deferredObjects.Clear();
        foreach (var go in batch)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            WakeObject(go);
        }
    }

    internal void OnObjectCreated(GameObject go)
    {
        if (deferDepth > 0) deferredObjects.Add(go);
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        if (go.IsTemplate) return;
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            var phases = FramePhases.Of(b.GetType());
            for (int p = 0; p < phaseLists.Length; p++)
                if (FramePhases.Has(phases, (FramePhase)p)) phaseLists[p].Add(b);
        }
        if (deferDepth > 0) return;
        if (go.activeInHierarchy)
        {
            c.OnActiveInHierarchyChanged(true);
            if (c is Behaviour bb) Wake(bb);
        }
    }

    void WakeObject(GameObject go)
    {
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            c.OnActiveInHierarchyChanged(true);
            if (c is Behaviour b && go.activeInHierarchy) Wake(b);
        }
    }

    void Wake(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); } catch (Exception e) { Report(b, "Awake", e); }
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            try { b.OnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); }
            if (!b.started && !b.inFrameList) { b.inFrameList = true; pendingStart.Add(b); }
        }
    }

    void Sleep(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        try { b.OnDisable(); } catch (Exception e) { Report(b, "OnDisable", e); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var go = b.gameObject;
        if (go == null || go.IsTemplate || deferDepth > 0 || b.IsDestroyed) return;
        if (b.enabled && go.activeInHierarchy)
        {
            if (b.started || b.inFrameList) { if (!b.enabledCalled) { b.enabledCalled = true; try { b.OnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); } } }
            else Wake(b);
        }
        else if (!b.enabled) Sleep(b);
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool active)
    {
        if (go.IsTemplate || deferDepth > 0) return;
        Propagate(go, active);
    }

    void Propagate(GameObject go, bool active)
    {
        if (active)
        {
            WakeObject(go);
            foreach (var child in go.transform.children.ToArray())
                if (child.gameObject.activeSelf) Propagate(child.gameObject, true);
        }
        else
        {
            foreach (var child in go.transform.children.ToArray())
                if (child.gameObject.activeSelf) Propagate(child.gameObject, false);
            foreach (var c in go.components.ToArray())
            {
                if (c is Behaviour b) Sleep(b);
                c.OnActiveInHierarchyChanged(false);
            }
            Scheduler.StopAllOn(go);
        }
    }

    // ---------------------------------------------------------------- destroy

    public void Destroy(EngineObject obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) { Log.Warning($"cannot destroy the transform of \"{obj.name}\"; destroy its object instead"); return; }
        if (delay > 0f) Scheduler.After(delay, () => { if (!obj.IsDestroyed) pendingDestroy.Add(obj); });
        else if (!pendingDestroy.Contains(obj)) pendingDestroy.Add(obj);
    }

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: DestroyObject(go); break;
            case Transform t: Log.Warning($"cannot destroy the transform of \"{t.name}\"; destroy its object instead"); break;
            case Component c: DestroyComponent(c); break;
            // Assets (textures, meshes, materials) have no lifecycle; destroying one marks it gone.
            default: obj.IsDestroyed = true; break;
        }
    }

    void FlushDestroyed()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (!behaviourDestroyed) return;
        behaviourDestroyed = false;
        behaviours.RemoveAll(b => b.IsDestroyed);
        foreach (var list in phaseLists) list.RemoveAll(b => b.IsDestroyed);
        pendingStart.RemoveAll(b => b.IsDestroyed);
    }

    void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.transform.children.ToArray()) DestroyObject(child.gameObject);
        bool wasActive = go.activeInHierarchy;
        var comps = go.components.ToArray();
        for (int i = comps.Length - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                Sleep(b);
                if (b.awoken) { try { b.OnDestroy(); } catch (Exception e) { Report(b, "OnDestroy", e); } }
            }
            if (wasActive) c.OnActiveInHierarchyChanged(false);
        }
        foreach (var c in comps)
        {
            c.IsDestroyed = true;
            if (c is Behaviour) behaviourDestroyed = true;
            c.OnRemoved();
        }
        go.transform.DetachForDestroy();
        go.scene?.Unregister(go);
        go.IsDestroyed = true;
        Scheduler.StopAllOn(go);
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Sleep(b);
            if (b.awoken) { try { b.OnDestroy(); } catch (Exception e) { Report(b, "OnDestroy", e); } }
            Scheduler.StopAll(b);
        }
        if (c.gameObject.activeInHierarchy) c.OnActiveInHierarchyChanged(false);
        c.IsDestroyed = true;
        if (c is Behaviour) behaviourDestroyed = true;
        c.OnRemoved();
        c.gameObject.RemoveComponentEntry(c);
    }

    internal void MarkPersistent(GameObject root)
    {
        if (root.scene == PersistentScene || root.IsTemplate) return;
        MoveToScene(root, PersistentScene);
    }

    /// <summary>An object parented under a template leaves its scene and becomes part of the template.</summary>
    internal static void DetachToTemplate(GameObject go)
    {
        if (go.scene == null) return;
        foreach (var c in go.components)
            if (c is Behaviour { awoken: true }) Log.Warning($"\"{go.name}\" was already running when it was moved into a template; build template children with new GameObject(name, parent)");
        go.scene.Unregister(go);
        go.scene = null;
        current?.ForgetBehavioursOf(go);
        foreach (var child in go.transform.children) DetachToTemplate(child.gameObject);
    }

    void ForgetBehavioursOf(GameObject go)
    {
        behaviours.RemoveAll(b => b.gameObject == go);
        foreach (var list in phaseLists) list.RemoveAll(b => b.gameObject == go);
    }

    internal static void MoveToScene(GameObject go, Scene target)
    {
        go.scene?.Unregister(go);
        go.scene = target;
        target.objects.Add(go);
        if (go.transform.parent == null) target.roots.Add(go);
        foreach (var child in go.transform.children) MoveToScene(child.gameObject, target);
    }

    // ---------------------------------------------------------------- scenes

    public void RequestLoad(int buildIndex)
    {
        if (!scenesByIndex.TryGetValue(buildIndex, out var def)) { Log.Error($"no scene with build index {buildIndex}"); return; }
        pendingLoad = def;
        SceneLoadRequested?.Invoke();
    }

    public void RequestLoad(string name)
    {
        if (!scenesByName.TryGetValue(name, out var def)) { Log.Error($"no scene named \"{name}\""); return; }
        pendingLoad = def;
        SceneLoadRequested?.Invoke();
    }

    /// <summary>Replaces the active scene at once (used at start-up and by tests; game code requests a load instead).
    /// The runtime becomes the current one, as for a frame.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!scenesByIndex.TryGetValue(buildIndex, out var def)) throw new ArgumentException($"no scene with build index {buildIndex}");
        Current = this;
        PerformLoad(def);
    }

    /// <summary>Builds an ad-hoc scene (tests use this).</summary>
    public Scene LoadSceneNow(SceneDefinition def) { Current = this; PerformLoad(def); return ActiveScene; }

    void PerformLoad(SceneDefinition def)
    {
        // A scene built ahead is used only for the load it was built for; any other load drops it first.
        bool ahead = prepared != null && ReferenceEquals(prepared.Definition, def);
        if (!ahead) DiscardPreparedScene();
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        foreach (var s in systems) s.SceneUnloading(old);
        foreach (var root in old.roots.ToArray()) DestroyObject(root);
        FlushDestroyed();
        Scheduler.DropDestroyed();

        if (ahead) WakePrepared();
        else
        {
            var scene = new Scene(def.BuildIndex, def.Name);
            ActiveScene = scene;
            BeginBuild();
            try { def.Build?.Invoke(scene); }
            catch (Exception e) { Log.Error($"building scene {def.BuildIndex} \"{def.Name}\" failed: {e}"); }
            finally { EndBuild(); }
        }
        foreach (var s in systems) s.SceneLoaded(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    // ---------------------------------------------------------------- scenes built ahead

    sealed record PreparedScene(SceneDefinition Definition, Scene Scene, List<GameObject> Created);
    PreparedScene prepared;

    /// <summary>The build index of the scene built ahead and waiting for its load, or -1.</summary>
    public int PreparedSceneIndex => prepared?.Scene.buildIndex ?? -1;

    /// <summary>
    /// Builds scene <paramref name="buildIndex"/> now, while the current scene plays on, so that its load later
    /// only removes the old scene and wakes the new one. The builder runs as it would in a load: inside a build
    /// scope, with the new scene as the active one (what it finds by name or lists is its own and the kept
    /// objects, and the render settings it sets are its scene's), and every object it creates waits, inactive to
    /// the whole engine, until the load. The load then removes the old scene's objects, wakes the new ones in
    /// the order they were created (Awake, OnEnable, as when a builder's scope ends) and raises the load events as
    /// usual. A later request for another scene drops what was built ahead. False when there is no such scene.
    /// </summary>
    public bool PrepareScene(int buildIndex)
    {
        if (!scenesByIndex.TryGetValue(buildIndex, out var def)) { Log.Error($"no scene with build index {buildIndex} to build ahead"); return false; }
        if (prepared != null && ReferenceEquals(prepared.Definition, def)) return true;
        DiscardPreparedScene();
        Current = this;
        var playing = ActiveScene;
        var outerDeferred = deferredObjects;
        var scene = new Scene(def.BuildIndex, def.Name);
        var created = new List<GameObject>();
        foreach (var s in systems) s.ScenePreparing(scene);
        ActiveScene = scene;
        deferredObjects = created;
        deferDepth++;
        try { def.Build?.Invoke(scene); }
        catch (Exception e) { Log.Error($"building scene {def.BuildIndex} \"{def.Name}\" ahead failed: {e}"); }
        finally
        {
            deferDepth--;
            deferredObjects = outerDeferred;
            ActiveScene = playing;
            scene.waitingForLoad = true;
            foreach (var s in systems) s.ScenePrepared(scene);
        }
        prepared = new PreparedScene(def, scene, created);
        return true;
    }

    /// <summary>Removes the scene built ahead, if any, without waking it (nothing of it ran, so nothing reacts).</summary>
    public void DiscardPreparedScene()
    {
        if (prepared == null) return;
        var p = prepared;
        prepared = null;
        foreach (var s in systems) s.PreparedSceneDropped(p.Scene);
        // Still waiting while it goes, so that components that never joined the game are not told they leave it.
        foreach (var root in p.Scene.roots.ToArray()) DestroyObject(root);
        // Objects it marked to be kept have left its scene; they were never woken, and go the same way.
        foreach (var go in p.Created)
            if (!go.IsDestroyed && go.scene != null && go.transform.parent == null) DestroyObject(go);
    }

    void WakePrepared()
    {
        var p = prepared;
        prepared = null;
        ActiveScene = p.Scene;
        foreach (var s in systems) s.PreparedSceneLoading(p.Scene);
        p.Scene.waitingForLoad = false;
        foreach (var go in p.Created)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            WakeObject(go);
        }
    }

    // ---------------------------------------------------------------- finding

    IEnumerable<GameObject> AllObjects()
    {
        foreach (var go in PersistentScene.objects) yield return go;
        foreach (var go in ActiveScene.objects) yield return go;
    }

    public GameObject Find(string name)
    {
        if (name.Contains('/'))
        {
            var trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in new[] { PersistentScene, ActiveScene })
                foreach (var root in scene.roots)
                {
                    if (root.name != rootName || !root.activeInHierarchy) continue;
                    if (slash < 0) return root;
                    var t = root.transform.Find(trimmed[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in AllObjects())
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive objects (used by scripts and tests).</summary>
    public GameObject FindIncludingInactive(string path)
    {
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var scene in new[] { PersistentScene, ActiveScene })
            foreach (var root in scene.roots)
            {
                if (root.name != rootName) continue;
                if (slash < 0) return root;
                var t = root.transform.Find(trimmed[(slash + 1)..]);
                if (t != null) return t.gameObject;
            }
        return null;
    }

    public GameObject FindWithTag(string tag)
    {
        foreach (var go in AllObjects())
            if (go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects())
            if (go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }

    public T FindObjectOfType<T>() where T : Component
    {
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public int ObjectCount => PersistentScene.objects.Count + ActiveScene.objects.Count;
}
