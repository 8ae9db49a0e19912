namespace Marlo.Core;

/// <summary>
/// Lazily created single instance of a manager. Main thread only, so there is no lock; the instance
/// lives until the process ends.
/// </summary>
public class Singleton<T> where T : class, new()
{
    protected static T? m_instance;

    public static T Instance => m_instance ??= new T();

    public static bool initEd => m_instance != null;

    public static bool ContainInstance() => true;
}
