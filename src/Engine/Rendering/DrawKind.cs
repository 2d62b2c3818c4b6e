namespace Engine;

/// <summary>What one item of a frame's <see cref="DrawList"/> draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A sprite's texture stretched over <see cref="DrawItem.Rect"/> from <see cref="DrawItem.Source"/>.</summary>
    Sprite,

    /// <summary>A sprite drawn nine-sliced over <see cref="DrawItem.Rect"/> by its borders.</summary>
    NineSlice,

    /// <summary>A plain colour filling <see cref="DrawItem.Rect"/>.</summary>
    Rect,

    /// <summary>The glyphs of one text, placed; <see cref="DrawList.Glyphs"/> lists them.</summary>
    Glyphs,

    /// <summary>From here on, drawing is cut to <see cref="DrawItem.ClipRect"/>, or not cut when <see cref="DrawItem.Clipped"/> is false.</summary>
    Clip,
}
