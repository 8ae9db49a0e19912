using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Relays its object's creation, activation and destruction to script callbacks. While the application
/// quits, objects are torn down in no useful order, so the callbacks stay quiet then.
/// </summary>
public class ActiveEventListener : Component
{
    public delegate void VoidDelegate();

    public delegate void BoolDelegate(bool value);

    private static readonly HostSlot<ActiveEventListener?> currentSlot = new();
    public static ActiveEventListener? current { get => currentSlot.Value; set => currentSlot.Value = value; }

    public VoidDelegate? onAwake;
    public BoolDelegate? onActiveSelf;
    public VoidDelegate? onDestroy;

    public static ActiveEventListener Get(SceneObject go) => go.GetOrAddComponent<ActiveEventListener>();

    protected override void OnCreate() => Relay(() => onAwake?.Invoke());

    protected override void OnEnabled()
    {
        if (!EngineUtils.bQuitApp && onActiveSelf != null)
        {
            Relay(() => onActiveSelf?.Invoke(true));
        }
    }

    protected override void OnDisabled()
    {
        if (!EngineUtils.bQuitApp && onActiveSelf != null)
        {
            Relay(() => onActiveSelf?.Invoke(false));
        }
    }

    protected override void OnDestroyed()
    {
        if (!EngineUtils.bQuitApp)
        {
            onDestroy?.Invoke();
        }
    }

    private void Relay(Action callback)
    {
        current = this;
        try
        {
            callback();
        }
        finally
        {
            current = null;
        }
    }
}
