namespace Engine;

/// <summary>
/// A display group: its alpha multiplies the alpha of everything below it, and its object and
/// everything below are interactable and hit by the pointer only while every group above allows it.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    public float alpha
    {
        get => _alpha;
        // A NaN (a fade divided by a zero duration somewhere) must not blank the whole group for good.
        set => _alpha = float.IsNaN(value) ? _alpha : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="t"/> and above it.</summary>
    public static float AlphaAt(Transform t)
    {
        var a = 1f;
        for (var x = t; x != null; x = x.parent)
        {
            if (x.gameObject.GetComponent<CanvasGroup>() is { enabled: true } g)
            {
                a *= g._alpha;
            }
        }
        return a;
    }

    /// <summary>False when an enabled group on <paramref name="t"/> or above it is not interactable.</summary>
    public static bool InteractableAt(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            if (x.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false })
            {
                return false;
            }
        }
        return true;
    }
}
