namespace Engine;

/// <summary>Called on the components of an object whose collider the pointer was pressed on (and the UI did not catch).</summary>
public interface IPointerPressedHandler
{
    void OnPointerPressed();
}

/// <summary>Called on the components of an object whose collider the pointer moved onto.</summary>
public interface IPointerEnteredHandler
{
    void OnPointerEntered();
}

/// <summary>Called on the components of the object that was pressed, when the pointer is released wherever it is.</summary>
public interface IPointerReleasedHandler
{
    void OnPointerReleased();
}
