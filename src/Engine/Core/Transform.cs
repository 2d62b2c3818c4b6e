using System.Numerics;

namespace Engine;

/// <summary>
/// Position and scale of an object and its place in the hierarchy. There is no rotation: every
/// object in this engine stands upright. World position = parent's world position + parent's
/// world scale × local position.
/// </summary>
public class Transform : Component
{
    private static readonly Transform?[] s_noChildren = [];

    // Children in order with gaps where some left: leaving costs O(1) through the slot each child
    // keeps, and the gaps close in one pass the next time the children are read.
    private Transform?[] _children = s_noChildren;
    private int _slotCount;
    private int _gaps;
    private int _slot;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;

    public Transform? parent { get; private set; }

    public int childCount
    {
        get
        {
            CloseGaps();
            return _slotCount;
        }
    }

    public Transform GetChild(int index)
    {
        CloseGaps();
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_slotCount, nameof(index));
        return _children[index]!;
    }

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
    public Vector3 lossyScale => parent == null ? _localScale : ScaleUnder(parent.lossyScale);

    public Vector3 position
    {
        get => parent == null ? localPosition : PositionUnder(parent.position, parent.lossyScale, localPosition);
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

    // The two properties' steps, given what they read from the parent, for a walk down the hierarchy
    // that hands each child its parent's figures instead of having it climb to the root.

    /// <summary>This object's world scale under a parent of world scale <paramref name="parentScale"/>.</summary>
    internal Vector3 ScaleUnder(Vector3 parentScale) => parentScale * _localScale;

    /// <summary>The world position of <paramref name="local"/> under a parent at <paramref name="parentPosition"/> with <paramref name="parentScale"/>.</summary>
    internal static Vector3 PositionUnder(Vector3 parentPosition, Vector3 parentScale, Vector3 local) => parentPosition + (parentScale * local);

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        CloseGaps();
        for (var i = 0; i < _slotCount; i++)
        {
            if (_children[i]!.gameObject.name == childName)
            {
                return _children[i];
            }
        }
        return null;
    }

    public int GetSiblingIndex()
    {
        if (parent == null)
        {
            return gameObject.scene?.IndexOfRoot(gameObject) ?? 0;
        }
        parent.CloseGaps();
        return _slot;
    }

    public void SetAsLastSibling()
    {
        if (parent != null)
        {
            var p = parent;
            p.RemoveChild(this);
            p.AddChild(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (parent != null)
        {
            var p = parent;
            p.RemoveChild(this);
            p.CloseGaps();
            p.AddChild(this);
            Array.Copy(p._children, 0, p._children, 1, p._slotCount - 1);
            p._children[0] = this;
            for (var i = 0; i < p._slotCount; i++)
            {
                p._children[i]!._slot = i;
            }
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
            parent.RemoveChild(this);
        }
        else
        {
            gameObject.scene?.RemoveRoot(gameObject);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent.AddChild(this);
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

    internal void DetachChild(Transform child) => RemoveChild(child);

    private void AddChild(Transform child)
    {
        if (_slotCount == _children.Length)
        {
            CloseGaps();
            if (_slotCount == _children.Length)
            {
                Array.Resize(ref _children, Math.Max(4, _slotCount * 2));
            }
        }
        child._slot = _slotCount;
        _children[_slotCount++] = child;
    }

    private void RemoveChild(Transform child)
    {
        var slot = child._slot;
        if (slot >= _slotCount || _children[slot] != child)
        {
            return;
        }
        _children[slot] = null;
        if (slot == _slotCount - 1)
        {
            _slotCount--;
        }
        else
        {
            _gaps++;
        }
    }

    private void CloseGaps()
    {
        if (_gaps == 0)
        {
            return;
        }
        var to = 0;
        for (var from = 0; from < _slotCount; from++)
        {
            if (_children[from] is { } c)
            {
                c._slot = to;
                _children[to++] = c;
            }
        }
        Array.Clear(_children, to, _slotCount - to);
        _slotCount = to;
        _gaps = 0;
    }
}
