namespace Marlo.Engine;

/// <summary>
/// Everything one run of the engine holds: the scene's root objects, the components the loop visits,
/// frame tasks, the time, screen and application state, and the services its host owns. A world is current
/// in the flow that made it current and in the work that flow starts (threads, tasks, timers), and in its
/// loop's frames whichever flow drives them, so two hosts in one process each see their own, also when
/// one's work happens to run on a thread of the other; the static facades (<see cref="GameTime"/>,
/// <see cref="ScreenInfo"/>, <see cref="AppInfo"/>, <see cref="SceneObject.Find"/>) read it.
/// </summary>
public sealed class World
{
    // The flow's world, mirrored on each thread: the runtime reports every change of the value on the
    // thread it happens on, also when the thread switches to another flow (a continuation, a pool item,
    // an inlined task), so the mirror is always the running flow's own. Components read the world through
    // the static facades many times a frame, and a thread-static read is cheaper than the flow's lookup.
    private static readonly AsyncLocal<World?> _current = new(static change => t_current = change.CurrentValue);
    [ThreadStatic]
    private static World? t_current;
    private readonly List<SceneObject> _roots = new();
    private readonly ComponentList _fixed = new();
    private readonly ComponentList _frame = new();
    private readonly ComponentList _after = new();
    private readonly ComponentList _beforeDraw = new();
    private readonly ComponentList _overlay = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Component> _startBatch = new();

    public World()
    {
        Tasks = new FrameScheduler(this);
    }

    /// <summary>The world of the flow this code runs in; null outside any host.</summary>
    public static World? Current => t_current;

    /// <summary>What this world's host owns beyond the scene: managers, settings, pools; disposed at shutdown.</summary>
    public HostServices Services { get; } = HostServices.ForNewWorld();

    /// <summary>The thread that runs this world's loop (-1 until one starts).</summary>
    public int MainThreadId { get; internal set; } = -1;

    public FrameScheduler Tasks { get; }

    public TimeState Time { get; } = new();

    public ScreenState Screen { get; } = new();

    public AppState App { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>Where audio sources play; the window backend replaces the null device with a real one.</summary>
    public IAudioDevice Audio { get; set; } = NullAudioDevice.Instance;

    public string SceneName { get; private set; } = "Main";

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>This world's enabled renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    // The concrete list, for passes that must not box an enumerator.
    internal List<Renderer> RendererList => _renderers;

    /// <summary>Makes this the world that static lookups and new objects use.</summary>
    public void MakeCurrent() => _current.Value = this;

    /// <summary>Forgets this world as the current one (used when a host shuts down).</summary>
    public void Release()
    {
        if (_current.Value == this)
        {
            _current.Value = null;
        }
    }

    /// <summary>Finds an active object by name, or by a "/"-separated path starting at a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in _roots)
            {
                if (root.Name != rootName)
                {
                    continue;
                }
                var found = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                if (found != null && found.SceneObject.ActiveInHierarchy)
                {
                    return found.SceneObject;
                }
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindActive(root, nameOrPath);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All live components of a kind on active objects, in scene order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray())
        {
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return list;
    }

    /// <summary>Replaces the scene: every root object not kept across scenes is destroyed.</summary>
    public void LoadScene(string name)
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsKept)
            {
                SceneObject.Destroy(root);
            }
        }
        SceneName = name;
    }

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public void SendPause(bool paused)
    {
        App.IsPaused = paused;
        foreach (var c in LiveComponents())
        {
            Guard.Run(c, paused, static (comp, p) => comp.OnPause(p));
        }
    }

    /// <summary>
    /// Tells every active component that the application quits, destroys every object, then disposes the
    /// services the host owns.
    /// </summary>
    public void Shutdown()
    {
        if (App.HasShutDown)
        {
            return;
        }
        App.HasShutDown = true;
        // What quits and what is disposed must see this world's services, whichever flow ends it.
        var previousRunning = EnterRun(this);
        try
        {
            foreach (var c in LiveComponents())
            {
                Guard.Run(c, static comp => comp.OnQuit());
            }
            foreach (var root in _roots.ToArray())
            {
                SceneObject.Destroy(root);
            }
            App.CloseStore();
            Services.Dispose();
        }
        finally
        {
            LeaveRun(previousRunning);
        }
    }

    /// <summary>
    /// Makes <paramref name="world"/> the flow's until <see cref="LeaveRun"/>, so what a frame starts
    /// (threads, tasks, timers) is the world's work whichever flow drives the loop; returns what to restore.
    /// </summary>
    internal static World? EnterRun(World world)
    {
        var previous = t_current;
        if (previous != world)
        {
            // Only a loop driven from another flow than its world's pays for the switch.
            _current.Value = world;
        }
        return previous;
    }

    internal static void LeaveRun(World? previous)
    {
        if (t_current != previous)
        {
            _current.Value = previous;
        }
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Guard.Run(c, static comp => comp.OnCreate());
            // OnCreate may have destroyed or disabled it, or deactivated its object.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (c.Enabled)
        {
            EnableComponent(c);
        }
    }

    internal void DeactivateComponent(Component c)
    {
        Tasks.StopAll(c);
        if (c.IsLive)
        {
            DisableComponent(c);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.IsLive || c.IsDestroyed || !c.IsCreated)
        {
            return;
        }
        c.IsLive = true;
        ForEachHookList(c, static (list, comp) => list.Add(comp));
        if (!c.IsStarted)
        {
            _pendingStart.Add(c);
        }
        Guard.Run(c, static comp => comp.OnEnabled());
    }

    internal void DisableComponent(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }
        c.IsLive = false;
        RemoveFromLists(c);
        Guard.Run(c, static comp => comp.OnDisabled());
    }

    internal void DestroyComponent(Component c, bool objectWasActive)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Tasks.StopAll(c);
        if (c.IsLive && objectWasActive)
        {
            c.IsLive = false;
            RemoveFromLists(c);
            Guard.Run(c, static comp => comp.OnDisabled());
        }
        else if (c.IsLive)
        {
            c.IsLive = false;
            RemoveFromLists(c);
        }
        c.IsDestroyed = true;
        // A component that never became active never ran OnCreate, so it gets no OnDestroyed either.
        if (c.IsCreated)
        {
            Guard.Run(c, static comp => comp.OnDestroyed());
        }
    }

    /// <summary>Runs OnStart for components that became live since the last call.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                if (c.IsStarted || !c.IsLive)
                {
                    continue;
                }
                c.IsStarted = true;
                Guard.Run(c, static comp => comp.OnStart());
            }
            _startBatch.Clear();
        }
    }

    internal void RunFixed() => _fixed.ForEach(static c =>
    {
        if (c.IsStarted)
        {
            Guard.Run(c, static comp => comp.OnFixedStep());
        }
    });

    internal void RunFrame() => _frame.ForEach(static c =>
    {
        if (c.IsStarted)
        {
            Guard.Run(c, static comp => comp.OnFrame());
        }
    });

    internal void RunAfter() => _after.ForEach(static c =>
    {
        if (c.IsStarted)
        {
            Guard.Run(c, static comp => comp.OnAfterFrame());
        }
    });

    internal void RunBeforeDraw() => _beforeDraw.ForEach(static c =>
    {
        if (c.IsStarted)
        {
            Guard.Run(c, static comp => comp.OnBeforeDraw());
        }
    });

    /// <summary>Runs every overlay hook; the renderer calls it after drawing the scene.</summary>
    public void RunOverlayPass(IOverlayCanvas canvas) => _overlay.ForEach(static (c, cv) =>
    {
        if (c.IsStarted)
        {
            Guard.Run(c, cv, static (comp, canvasArg) => comp.OnOverlay(canvasArg));
        }
    }, canvas);

    private void RemoveFromLists(Component c) => ForEachHookList(c, static (list, comp) => list.Remove(comp));

    private void ForEachHookList(Component c, Action<ComponentList, Component> action)
    {
        var mask = ComponentHooks.For(c.GetType());
        if ((mask & HookMask.Fixed) != 0)
        {
            action(_fixed, c);
        }
        if ((mask & HookMask.Frame) != 0)
        {
            action(_frame, c);
        }
        if ((mask & HookMask.After) != 0)
        {
            action(_after, c);
        }
        if ((mask & HookMask.BeforeDraw) != 0)
        {
            action(_beforeDraw, c);
        }
        if ((mask & HookMask.Overlay) != 0)
        {
            action(_overlay, c);
        }
    }

    private List<Component> LiveComponents()
    {
        var list = new List<Component>();
        foreach (var root in _roots.ToArray())
        {
            foreach (var c in root.GetComponentsInChildren<Component>())
            {
                if (c.IsLive)
                {
                    list.Add(c);
                }
            }
        }
        return list;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindActive(child.SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
