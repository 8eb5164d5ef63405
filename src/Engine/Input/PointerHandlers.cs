namespace Engine;

// Receivers implement the events they want. An event goes to the topmost hit that implements it,
// searching from the hit object up through its parents.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

internal interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

internal interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
