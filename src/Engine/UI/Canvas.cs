using System.Numerics;

namespace Engine;

/// <summary>
/// A screen-overlay canvas: its object is the root rectangle that covers the view, and every UI
/// object below it is drawn over the world, canvases in <see cref="sortingOrder"/> (higher on top),
/// objects of one canvas in hierarchy order. The scaler settings pick the canvas scale from the view
/// size against <see cref="referenceResolution"/>, blending width and height by
/// <see cref="matchWidthOrHeight"/> (0 width, 1 height) in log space; the portrait view equals the
/// reference, so the factor is 1 unless the reference changes.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    public Vector2 referenceResolution = new(View.Width, View.Height);

    public float matchWidthOrHeight = 0.5f;

    /// <summary>View pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            {
                return 1f;
            }
            var w = MathF.Log2(View.Width / referenceResolution.X);
            var h = MathF.Log2(View.Height / referenceResolution.Y);
            return MathF.Pow(2f, w + ((h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f)));
        }
    }

    protected internal override void Awake() => LayoutRoot();

    protected internal override void OnEnable()
    {
        LayoutRoot();
        gameObject.world.Canvases.Add(this);
    }

    protected internal override void OnDisable() => gameObject.world.Canvases.Remove(this);

    /// <summary>Makes the canvas object the root rectangle centred on the view.</summary>
    internal void LayoutRoot()
    {
        if (transform is RectTransform rt && rt.parent == null)
        {
            var scale = scaleFactor;
            rt.rootSize = new Vector2(View.Width / scale, View.Height / scale);
            rt.localScale = new Vector3(scale, scale, 1f);
            rt.localPosition = Vector3.Zero;
        }
    }

    /// <summary>Fills <paramref name="results"/> with the canvases of the current world that are active, lowest order first (stable).</summary>
    internal static void GetSorted(List<Canvas> results)
    {
        results.Clear();
        var enabled = World.Current.Canvases;
        for (var i = enabled.Count - 1; i >= 0; i--)
        {
            if (!enabled[i].IsAlive)
            {
                enabled.RemoveAt(i);
            }
        }
        foreach (var c in enabled)
        {
            if (c.isActiveAndEnabled)
            {
                // Insertion keeps enable order within one sorting order.
                var at = results.Count;
                while (at > 0 && results[at - 1].sortingOrder > c.sortingOrder)
                {
                    at--;
                }
                results.Insert(at, c);
            }
        }
    }
}
