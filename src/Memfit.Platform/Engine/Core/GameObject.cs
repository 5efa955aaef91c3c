using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform and a list of components.
/// An object is active in the hierarchy only when it and all its parents are active.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;

    /// <summary>Creates a world object (plain transform), as a root of the scene being built or shown, or under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, ui: false)
    {
    }

    private GameObject(string name, Transform? parent, bool ui)
    {
        Name = name;
        World = GameHost.Require().World;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        ComponentList.Add(Transform);
        if (parent is null)
        {
            World.AddRoot(this, World.SceneForNewObjects);
        }
        else
        {
            Transform.AttachTo(parent, worldPositionStays: false);
        }

        World.RefreshActivation(this);
    }

    internal World World { get; }

    /// <summary>Creates an interface object (rectangle transform).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, ui: true);

    internal static GameObject CreateLike(GameObject template) =>
        new(template.Name, null, template.Transform is RectTransform);

    public Transform Transform { get; }

    /// <summary>The rectangle transform of an interface object; null for a world object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object's root belongs to (the kept scene for kept objects).</summary>
    public Scene Scene => Transform.Root.GameObject.RootScene!;

    internal Scene? RootScene { get; set; }

    internal bool Dying { get; set; }

    internal bool Staged { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Activates or deactivates the object. Deactivating runs OnDisable and stops the routines of its subtree at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        World.RefreshActivation(this);
    }

    /// <summary>Adds a component. On an active object outside a scene build, Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type known at run time.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type == typeof(RectTransform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        // Checks (an interface component on a world object) run before the component joins the object.
        component.GameObject = this;
        component.CallAttached();
        ComponentList.Add(component);
        World.Register(component);
        World.RefreshActivation(this, recurse: false);
    }

    /// <summary>The first component of the type (classes or interfaces), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every component of the type on this object, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of the type in the subtree, depth first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
