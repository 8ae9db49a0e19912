using System.Collections;

namespace Marlo.Engine;

/// <summary>
/// Behaviour attached to a scene object. The loop calls the overridden hooks: <see cref="OnCreate"/> when it
/// first becomes active, <see cref="OnEnabled"/>/<see cref="OnDisabled"/>, <see cref="OnStart"/> once before
/// its first frame, then <see cref="OnFixedStep"/>, <see cref="OnFrame"/>, <see cref="OnAfterFrame"/>,
/// <see cref="OnBeforeDraw"/> and <see cref="OnOverlay"/>, and <see cref="OnDestroyed"/> at the end. An exception thrown by a hook is logged
/// and ends only that call.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public World World => SceneObject.World;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }
            _enabled = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy)
            {
                if (value)
                {
                    World.EnableComponent(this);
                }
                else
                {
                    World.DisableComponent(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    public static bool IsAlive(Component? component) => component != null && !component.IsDestroyed;

    /// <summary>Destroys this component only.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }
        component.World.DestroyComponent(component, component.SceneObject.ActiveInHierarchy);
        component.SceneObject.RemoveComponent(component);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a frame task owned by this component; its first step runs before this call returns.</summary>
    public FrameTask StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    public void StopTask(FrameTask? task) => task?.Stop();

    public void StopAllTasks() => World.Tasks.StopAll(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>
    /// Runs after every component's <see cref="OnAfterFrame"/> of the frame, just before drawing (headless too):
    /// for components that adjust what others produced in their after-frame pass, such as render queues
    /// following the toolkit's panels or materials a renderer rebuilt.
    /// </summary>
    protected internal virtual void OnBeforeDraw()
    {
    }

    protected internal virtual void OnOverlay(IOverlayCanvas canvas)
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnPause(bool paused)
    {
    }

    protected internal virtual void OnQuit()
    {
    }
}
