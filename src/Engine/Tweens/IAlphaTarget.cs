namespace Engine;

/// <summary>Something with an opacity from 0 to 1 that a tween can fade: an image, a display group.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
