using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A user-interface object with an image, laid out at a canvas position under a parent: the building block of the UI test scenes.</summary>
internal static class UIBox
{
    public static GameObject Under(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = new GameObject(name, isUI: true);
        o.transform.SetParent(parent, worldPositionStays: false);
        o.rectTransform.anchoredPosition = at;
        o.rectTransform.sizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }
}
