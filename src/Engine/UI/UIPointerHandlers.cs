namespace Engine;

/// <summary>Receives a press on the topmost UI target under the pointer or the nearest parent with a handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that went to this object, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a click: press and release over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the pointer moving onto the object (the nearest one with a handler above the target).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives the pointer leaving the object that last had an enter.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives pointer movement while a press that started on this object is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
