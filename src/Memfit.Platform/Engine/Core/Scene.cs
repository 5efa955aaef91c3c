namespace Memfit.Platform.Engine.Core;

/// <summary>A loaded scene: a name and its root objects in order. Kept objects live in a scene of their own.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>False once the scene has been unloaded by a later load.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => RootList;

    /// <summary>A root object by name, or null.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var go in RootList)
        {
            if (go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>The first component of the type anywhere in the scene, active objects only unless asked.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var go in RootList)
        {
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
