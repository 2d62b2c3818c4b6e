namespace Engine;

/// <summary>A text label in the world, centred on its object and drawn above the sprite of the same object or its parent.</summary>
public sealed class TextMesh : Component
{
    public string text = "";

    public Font? font;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.3f;

    public Color color = Color.white;

    /// <summary>An outline colour; transparent draws none.</summary>
    public Color outlineColor = Color.clear;

    public int sortingOrder;

    /// <summary>Asks for this label's size on screen, as its object now stands under the main camera, to be ready before it is first shown (see <see cref="Font.PrepareSize"/>).</summary>
    public void PrepareSize()
    {
        if (font != null && Camera.main is { } camera)
        {
            font.PrepareSize(characterSize * camera.PixelsPerUnit * transform.lossyScale.Y);
        }
    }

    /// <summary>The label laid out centred on the object, in world units, as markup-free text.</summary>
    internal TextLayout Layout()
    {
        _layout.Update(text, false, font, characterSize, System.Numerics.Vector2.Zero, TextAnchor.MiddleCenter, false, 1f);
        return _layout;
    }

    private readonly TextLayout _layout = new();
}
