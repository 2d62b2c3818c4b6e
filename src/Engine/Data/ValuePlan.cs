using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// A compiled value of a data file: how to make the value for one instance. Indexes of objects are
/// relative to the file the value was written in; <c>baseIndex</c> says where that file's nodes
/// start in the instance being built.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Create(GameObject[] objects, int baseIndex);

    /// <summary>Sets the member on <paramref name="target"/>; events add their calls to the event already there.</summary>
    public virtual void Assign(object target, DataMember member, GameObject[] objects, int baseIndex)
        => member.Set(target, Create(objects, baseIndex));
}

/// <summary>A value that every instance may share: numbers, strings, enums, vectors, colours, null.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value => value;

    public override object? Create(GameObject[] objects, int baseIndex) => value;
}

internal sealed class ArrayPlan(Func<int, Array> make, ValuePlan[] items) : ValuePlan
{
    public override object? Create(GameObject[] objects, int baseIndex)
    {
        var array = make(items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Create(objects, baseIndex), i);
        }
        return array;
    }
}

internal sealed class ListPlan(Func<object> make, ValuePlan[] items) : ValuePlan
{
    public override object? Create(GameObject[] objects, int baseIndex)
    {
        var list = (IList)make();
        for (var i = 0; i < items.Length; i++)
        {
            list.Add(items[i].Create(objects, baseIndex));
        }
        return list;
    }
}

/// <summary>A plain class, record or struct made with its parameterless constructor, then given its members.</summary>
internal sealed class ObjectPlan(Func<object> make, DataMember[] members, ValuePlan[] values) : ValuePlan
{
    public override object? Create(GameObject[] objects, int baseIndex)
    {
        var obj = make();
        for (var i = 0; i < members.Length; i++)
        {
            values[i].Assign(obj, members[i], objects, baseIndex);
        }
        return obj;
    }
}

/// <summary>An object of the file, or a component on it; the node is filled in once the whole file is read.</summary>
internal sealed class RefPlan(Type? componentType) : ValuePlan
{
    public int node = -1;

    public Type? componentType = componentType;

    public override object? Create(GameObject[] objects, int baseIndex)
    {
        var obj = objects[baseIndex + node];
        return componentType == null ? obj : obj.GetComponent(componentType);
    }
}

internal sealed class AssetPlan(string key, Type type) : ValuePlan
{
    public string Key => key;

    public override object? Create(GameObject[] objects, int baseIndex) => Assets.Load(type, key);
}

/// <summary>Persistent calls added to a <see cref="GameEvent"/> or <see cref="GameEvent{T}"/> member.</summary>
internal sealed class EventPlan(Func<object> make, CallPlan[] calls) : ValuePlan
{
    public override object? Create(GameObject[] objects, int baseIndex)
    {
        var e = make();
        AddCalls(e, objects, baseIndex);
        return e;
    }

    public override void Assign(object target, DataMember member, GameObject[] objects, int baseIndex)
    {
        var e = member.Get(target);
        if (e == null)
        {
            e = make();
            member.Set(target, e);
        }
        AddCalls(e, objects, baseIndex);
    }

    private void AddCalls(object e, GameObject[] objects, int baseIndex)
    {
        var target = (IPersistentCallTarget)e;
        foreach (var call in calls)
        {
            target.AddPersistentCall(call.Create(objects, baseIndex));
        }
    }
}

/// <summary>One persistent call: the target is resolved once the whole file is read.</summary>
internal sealed class CallPlan(RefPlan target, string? arg, Type? valueType)
{
    public DataMethod method = null!;

    public RefPlan Target { get; } = target;

    public string? Arg { get; } = arg;

    /// <summary>The value the event hands on (a slider's float, a toggle's bool), or null for an event without one.</summary>
    public Type? ValueType { get; } = valueType;

    public PersistentCall Create(GameObject[] objects, int baseIndex)
        => new((Component)Target.Create(objects, baseIndex)!, method, Arg);
}

/// <summary>What a node sets on its transform; null members keep the defaults.</summary>
internal struct TransformPlan
{
    public Vector3? position;
    public Vector3? scale;
    public Vector2? anchorMin;
    public Vector2? anchorMax;
    public Vector2? pivot;
    public Vector2? sizeDelta;
    public Vector2? anchoredPosition;

    /// <summary>Members set in <paramref name="over"/> win.</summary>
    public readonly TransformPlan With(TransformPlan over) => new()
    {
        position = over.position ?? position,
        scale = over.scale ?? scale,
        anchorMin = over.anchorMin ?? anchorMin,
        anchorMax = over.anchorMax ?? anchorMax,
        pivot = over.pivot ?? pivot,
        sizeDelta = over.sizeDelta ?? sizeDelta,
        anchoredPosition = over.anchoredPosition ?? anchoredPosition,
    };

    public readonly bool HasRect => anchorMin.HasValue || anchorMax.HasValue || pivot.HasValue || sizeDelta.HasValue || anchoredPosition.HasValue;

    public readonly void Apply(Transform t)
    {
        if (t is RectTransform r)
        {
            r.anchorMin = anchorMin ?? r.anchorMin;
            r.anchorMax = anchorMax ?? r.anchorMax;
            r.pivot = pivot ?? r.pivot;
            r.sizeDelta = sizeDelta ?? r.sizeDelta;
            r.anchoredPosition = anchoredPosition ?? r.anchoredPosition;
        }
        if (position is { } p)
        {
            t.localPosition = p;
        }
        if (scale is { } s)
        {
            t.localScale = s;
        }
    }
}
