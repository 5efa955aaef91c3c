/*
 * Turns a tree of game objects into a dictionary from path to position and scale, and lists where
 * two such dictionaries disagree. The walk goes depth first from the root and fills one dictionary
 * shared by the recursive calls.
 */
using System.Numerics;

namespace Memfit.Tests.Layout;

/// <summary>The place and size of every piece under a root, shown or hidden, by path; for comparing one layout with another.</summary>
internal static class LayoutSnapshot
{
    public static Dictionary<string, (Vector3 Position, Vector3 Scale)> Of(GameObject root, Func<GameObject, bool>? skip = null)
    {
        var poses = new Dictionary<string, (Vector3, Vector3)>();
        Add(root, root.Name, poses, skip);
        return poses;
    }

    /// <summary>The paths whose pose differs between two snapshots, with both poses.</summary>
    public static List<string> Differences(Dictionary<string, (Vector3 Position, Vector3 Scale)> expected, Dictionary<string, (Vector3 Position, Vector3 Scale)> actual)
    {
        var differences = new List<string>();
        // The loop follows the expected paths, so a path found only in the actual snapshot gives
        // no entry.
        foreach (var (path, want) in expected)
        {
            if (!actual.TryGetValue(path, out var got))
            {
                differences.Add($"{path} is missing");
            }
            else if (Vector3.Distance(want.Position, got.Position) > 0.01f || Vector3.Distance(want.Scale, got.Scale) > 0.0001f)
            {
                differences.Add($"{path}: {got.Position} x {got.Scale}, fresh {want.Position} x {want.Scale}");
            }
        }

        return differences;
    }

    private static void Add(GameObject o, string path, Dictionary<string, (Vector3, Vector3)> poses, Func<GameObject, bool>? skip)
    {
        // Skipping an object leaves out its whole subtree, while its siblings keep their numbers.
        if (skip?.Invoke(o) == true)
        {
            return;
        }

        var position = o.RectTransform is { } rt ? new Vector3(rt.AnchoredPosition, 0f) : o.Transform.LocalPosition;
        poses[path] = (position, o.Transform.LocalScale);
        var index = 0;
        foreach (var child in o.Transform.Children)
        {
            // The index counts all children of the parent, so two siblings named "Row" stay apart
            // as "Row#0" and "Row#1" instead of overwriting each other.
            Add(child.GameObject, $"{path}/{child.GameObject.Name}#{index++}", poses, skip);
        }
    }
}
