using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Lazily created single instance of a manager, one per host. Main thread only, so there is no lock; the
/// instance lives as long as the host's world.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static readonly HostSlot<T?> m_instanceSlot = new();
    protected static T? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }

    public static T Instance => m_instance ??= new T();

    public static bool initEd => m_instance != null;

    public static bool ContainInstance() => true;
}
