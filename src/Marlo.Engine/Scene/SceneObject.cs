/*
 * Ties a transform, an active flag and components together and keeps their states in step as the
 * object changes. Whether an object is active depends on its own flag and those of its ancestors,
 * so SetActive compares that result before and after the change and passes a real change down the
 * tree. Components are switched on and off through the World, either then or when they are
 * attached to an object that is already active. Destroying goes from the children up, and the
 * IsDestroyed flag it leaves behind makes later calls ignore or refuse the object.
 */
namespace Marlo.Engine;

/// <summary>
/// A named object in the scene: a transform, an active flag, a layer and a list of components.
/// Created objects belong to the current <see cref="World"/> and start as scene roots.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
        : this(name, World.Current ?? throw new InvalidOperationException("No world is running."))
    {
    }

    public SceneObject(string name, World world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        world.AddRoot(this);
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public World World { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True when kept across scene loads.</summary>
    public bool IsKept { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out on each read by walking up to the root; one ancestor that is switched off or
    /// destroyed is enough to make it false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf || t.SceneObject.IsDestroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// This is the live list, not a copy, so adding or removing a component while enumerating it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True for a live object; false for null or destroyed (callers holding stale references use this).</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        // Must be read before the flag changes, since it is what the new state is compared with.
        // Under an inactive parent both readings are false, so the flag is stored and no component
        // is touched.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        // Needs a public parameterless constructor; without one CreateInstance throws.
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        // The component added first wins when several match. T may be an interface as well as a
        // component class.
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                list.Add(match);
            }
        }
        return list;
    }

    /// <summary>First component of the kind on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, so an active flag further down
        // does not bring a descendant back in.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // Filled in the same depth-first order as the single look-up: an object's own components
        // come before those of its children.
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and, unlike the search through children, does
        // not ask whether an object is active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Keeps this object (moved to the root) when another scene is loaded.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null)
        {
            Transform.SetParent(null);
        }
        IsKept = true;
    }

    /// <summary>Finds an active object by name, or by a path from a root ("UIRoot/Panel/Label").</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current?.Find(nameOrPath);

    /// <summary>Destroys the object, its children and their components now; null or already destroyed is ignored.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        obj.DestroyNow();
    }

    /// <summary>Copies the object with its children and components (fields copied, references inside the copy remapped).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        SceneObjectCloner.Clone(original, parent);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// The caller passes the state from before its change; equal states end here, so components are
    /// not activated or deactivated twice in a row.
    /// </summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }
        PropagateActive(isActive, true);
    }

    /// <summary>
    /// The origin skips the flag test because its own flag is what may just have changed: after
    /// SetActive(false) the flag is already off, and testing it would stop the deactivation before
    /// it began.
    /// </summary>
    private void PropagateActive(bool active, bool isOrigin)
    {
        // Descendants whose own flag is off keep their state whatever their parent does.
        if (!isOrigin && !_activeSelf)
        {
            return;
        }
        // Walks a copy, because a component added or removed during these calls would break
        // enumeration of the live list. One added meanwhile is activated by Attach if the object
        // is active.
        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (active)
            {
                World.ActivateComponent(c);
            }
            else
            {
                World.DeactivateComponent(c);
            }
        }
        foreach (var child in Transform.ChildList.ToArray())
        {
            child.SceneObject.PropagateActive(active, false);
        }
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        // Owner and list entry are set before activation, so the component can already reach its
        // object and be found by GetComponent. On an inactive object activation waits for
        // PropagateActive.
        component.SceneObject = this;
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            World.ActivateComponent(component);
        }
        return component;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                list.Add(match);
            }
        }
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    private void DestroyNow()
    {
        // Read before anything is marked, because ActiveInHierarchy is false once IsDestroyed is
        // set here or on an ancestor. Children go first, while their parent still counts as
        // active, so they too get the right value.
        var wasActive = ActiveInHierarchy;
        foreach (var child in Transform.ChildList.ToArray())
        {
            child.SceneObject.DestroyNow();
        }
        foreach (var c in _components.ToArray())
        {
            World.DestroyComponent(c, wasActive);
        }
        // Set after the components are done, so during DestroyComponent the object still passes
        // IsAlive and can find its remaining components.
        IsDestroyed = true;
        if (Transform.Parent == null)
        {
            World.RemoveRoot(this);
        }
        Transform.DetachForDestroy();
    }
}
