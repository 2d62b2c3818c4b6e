using System.Numerics;

namespace Engine;

/// <summary>
/// Position and scale of an object and its place in the hierarchy. There is no rotation: every
/// object in this engine stands upright. World position = parent's world position + parent's
/// world scale × local position.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;

    public Transform? parent { get; private set; }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>The product of the scales from the root down to this object.</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 position
    {
        get => parent == null ? localPosition : parent.position + (parent.lossyScale * localPosition);
        set
        {
            if (parent == null)
            {
                localPosition = value;
                return;
            }
            var scale = parent.lossyScale;
            var offset = value - parent.position;
            localPosition = new Vector3(Divide(offset.X, scale.X), Divide(offset.Y, scale.Y), Divide(offset.Z, scale.Z));
        }
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.gameObject.name == childName)
            {
                return child;
            }
        }
        return null;
    }

    public int GetSiblingIndex() => parent == null ? gameObject.scene?.IndexOfRoot(gameObject) ?? 0 : parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (parent != null)
        {
            parent._children.Remove(this);
            parent._children.Add(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (parent != null)
        {
            parent._children.Remove(this);
            parent._children.Insert(0, this);
        }
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: a root of its scene), last among its
    /// siblings. With <paramref name="worldPositionStays"/> the world position is kept, otherwise the
    /// local position is. Activation follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var t = newParent; t != null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant.");
            }
        }
        var worldPosition = position;
        var wasActive = gameObject.activeInHierarchy;
        if (parent != null)
        {
            parent._children.Remove(this);
        }
        else
        {
            gameObject.scene?.RemoveRoot(gameObject);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.scene);
        }
        else
        {
            gameObject.scene?.AddRoot(gameObject);
        }
        if (worldPositionStays)
        {
            position = worldPosition;
        }
        gameObject.OnHierarchyActiveChanged(wasActive);
    }

    internal void DetachChild(Transform child) => _children.Remove(child);
}
