namespace Match3;

/// <summary>The click sound of a <see cref="ButtonSFX"/>.</summary>
public enum ButtonSFXType
{
    none = 0,
    bubble = 1,
    wood = 2,
}
