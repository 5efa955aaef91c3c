using System.Numerics;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// Position (with depth in z), rotation about z in degrees (counter-clockwise) and scale of an
/// object relative to its parent, and its ordered children. World space has y pointing up; for
/// interface objects world space is screen pixels with the origin at the bottom left.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> ChildList = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, counter-clockwise, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>World position; z adds up along the parents (depth).</summary>
    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToWorldMatrix);
            return new Vector3(p, WorldZ);
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix3x2.Invert(Parent.LocalToWorldMatrix, out var inverse);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            LocalPosition = new Vector3(local, value.Z - Parent.WorldZ);
        }
    }

    internal float WorldZ => Parent is null ? LocalPosition.Z : Parent.WorldZ + LocalPosition.Z;

    /// <summary>Local space (x, y) to parent space.</summary>
    public virtual Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            return Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>Local space (x, y) to world space.</summary>
    public Matrix3x2 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root of its scene), as the last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot be placed under itself or its own child.");
            }
        }

        AttachTo(parent, worldPositionStays);
        GameObject.World.RefreshActivation(GameObject);
    }

    internal void AttachTo(Transform? parent, bool worldPositionStays)
    {
        var world = GameObject.World;
        var position = worldPositionStays ? Position : default;
        var rotation = worldPositionStays ? Rotation : 0f;
        var scale = worldPositionStays ? LossyScale : default;
        var oldScene = Root.GameObject.RootScene ?? world.SceneForNewObjects;
        if (Parent is not null)
        {
            Parent.ChildList.Remove(this);
        }
        else
        {
            world.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent is null)
        {
            world.AddRoot(GameObject, oldScene);
        }
        else
        {
            parent.ChildList.Add(this);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null)
        {
            // A destroyed object still tells which scene it was in.
            var scene = Root.GameObject.RootScene;
            Parent.ChildList.Remove(this);
            Parent = null;
            GameObject.RootScene = scene;
        }
        else
        {
            GameObject.World.RemoveRoot(GameObject, keepScene: true);
        }
    }

    /// <summary>Moves the object among its siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            var roots = GameObject.Scene.RootList;
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
            return;
        }

        Parent.ChildList.Remove(this);
        Parent.ChildList.Insert(Math.Clamp(index, 0, Parent.ChildList.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a path of child names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    internal virtual void CopyLayoutFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localScale = source._localScale;
        _localRotation = source._localRotation;
    }
}
