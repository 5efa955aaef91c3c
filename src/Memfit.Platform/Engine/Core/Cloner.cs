/*
 * Copies a template game object with its subtree, in two passes. CopyTree first builds the new
 * objects and memberwise clones of their components, recording each source and its counterpart in
 * a map keyed by reference. Remap then walks the cloned fields by reflection and swaps references
 * into the template for their counterparts. Both passes run inside the world's staging, so hooks
 * of the copy wait until its references are settled.
 */
using System.Collections;
using System.Reflection;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Core;

/// <summary>Copies templates for <see cref="EngineObject.Instantiate{T}"/>.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    /// <summary>
    /// A component as original copies its whole game object, and the map then yields that
    /// component's counterpart as the result.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject
    {
        var sourceObject = original as GameObject ?? (original as Component)?.GameObject
            ?? throw new ArgumentException("Only game objects and components can be copied.", nameof(original));
        if (sourceObject.IsDestroyed)
        {
            throw new ArgumentException("A destroyed object cannot be copied.", nameof(original));
        }

        var world = GameHost.Require().World;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        world.BeginStaging();
        GameObject root;
        try
        {
            root = CopyTree(sourceObject, parent, map, copies);
            // Remapping waits for the full tree because a field may refer to a child or sibling
            // that is copied later.
            foreach (var copy in copies)
            {
                Remap(copy, map);
            }
        }
        finally
        {
            world.EndStaging();
        }

        return original is GameObject ? (T)(EngineObject)root : (T)map[original];
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var go = GameObject.CreateLike(source);
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Transform.CopyLayoutFrom(source.Transform);
        if (parent is not null)
        {
            go.Transform.AttachTo(parent, worldPositionStays: false);
        }

        // New objects start active, so only an inactive source needs its flag carried over.
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }

        foreach (var c in source.ComponentList)
        {
            // The new object already has its own transform, made by its constructor.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // The clone runs no constructor and carries the template's lifecycle flags, so they
            // must be reset before Attach registers it and refreshes activation.
            var copy = (Component)c.ShallowCopy();
            copy.ResetAfterCopy(go);
            go.Attach(copy);
            map[c] = copy;
            copies.Add(copy);
        }

        foreach (var child in source.Transform.ChildList)
        {
            CopyTree(child.GameObject, go.Transform, map, copies);
        }

        return go;
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            var remapped = RemapValue(value, map);
            // RemapValue hands back the same reference, boxed values included, when nothing
            // changed, which spares the write.
            if (!ReferenceEquals(remapped, value))
            {
                field.SetValue(copy, remapped);
            }
        }
    }

    /// <summary>
    /// Engine objects outside the map stay shared: an array holding a template child and an outside
    /// object becomes a new array with the child's copy and the same outside object.
    /// </summary>
    private static object? RemapValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate d:
                return RemapDelegate(d, map);
            case ClickEvent click:
                return click.CopyRemapped(a => (Action)RemapDelegate(a, map));
            case Array array when array.Rank == 1:
                {
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(RemapValue(copy.GetValue(i), map), i);
                    }

                    return copy;
                }

            // Matches exactly List<T>; derived lists and other collections reach the default case
            // and stay shared with the template.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(RemapValue(item, map));
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds each handler separately and keeps their order; static methods and targets outside
    /// the map are kept as they are.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        var changed = false;
        foreach (var part in parts)
        {
            var piece = part;
            if (part.Target is EngineObject target && map.TryGetValue(target, out var mapped))
            {
                piece = Delegate.CreateDelegate(part.GetType(), mapped, part.Method);
                changed = true;
            }

            result = Delegate.Combine(result, piece);
        }

        return changed ? result! : d;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldCache.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var fields = new List<FieldInfo>();
        // Stops below Component, whose attachment and lifecycle state ResetAfterCopy handles.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            // Reflection omits a base class's private fields, hence the level-by-level walk;
            // DeclaredOnly prevents duplicates.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly reference fields stay in, since a readonly list still needs its own
                // copy.
                if (!f.IsInitOnly || !f.FieldType.IsValueType)
                {
                    fields.Add(f);
                }
            }
        }

        var result = fields.ToArray();
        FieldCache[type] = result;
        return result;
    }
}
