using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// Base of everything that lives in the scene graph: game objects and their components.
/// Destroying is deferred to the end of the frame; until then the object still answers lookups.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    /// <summary>The object's name; a component's name is its game object's.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the end-of-frame destroy pass has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the <see cref="Destroy(EngineObject?)"/> call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Null, destroyed or waiting for destruction.</summary>
    public static bool IsGone(EngineObject? obj) => obj is null || obj.IsDestroyed || obj.IsDestroyPending;

    /// <summary>
    /// Marks a game object (with its children) or a component for removal at the end of the
    /// current frame. Hooks and handlers still running on it finish normally.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        if (obj is Transform)
        {
            Debug.LogError("A transform cannot be destroyed; destroy its game object instead.");
            return;
        }

        MarkPending(obj);
        GameHost.Require().World.QueueDestroy(obj);
    }

    /// <summary>Keeps the object's root (and everything under it) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var go = obj as GameObject ?? ((Component)obj).GameObject;
        GameHost.Require().World.Keep(go.Transform.Root.GameObject);
    }

    /// <summary>
    /// Copies a template object with its children and components. References between parts of
    /// the template are pointed at the copies; lists and arrays are copied; other objects
    /// (sprites, clips, materials) are shared. Awake and OnEnable of the copy run when the copy
    /// is complete. Local position, rotation and scale are kept relative to the new parent.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return Cloner.Instantiate(original, parent);
    }

    private static void MarkPending(EngineObject obj)
    {
        obj.IsDestroyPending = true;
        if (obj is GameObject go)
        {
            foreach (var child in go.Transform.ChildList)
            {
                MarkPending(child.GameObject);
            }
        }
    }

    internal EngineObject ShallowCopy() => (EngineObject)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
