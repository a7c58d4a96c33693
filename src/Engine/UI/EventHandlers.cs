namespace Engine;

/// <summary>Pointer went down over the object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down over the object was released (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Each frame while the pointer that went down over the object is held.</summary>
public interface IPointerHeldHandler { void OnPointerHeld(PointerEventData eventData); }

/// <summary>Press and release over the same object without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer entered the object (or one of its children).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left the object.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A press on the object may become a drag (before the threshold is crossed).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>The press moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The dragging pointer moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The dragging pointer was released.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The wheel turned over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The object became the selected one.</summary>
public interface ISelectHandler { void OnSelect(PointerEventData? eventData); }

/// <summary>The object stopped being the selected one.</summary>
public interface IDeselectHandler { void OnDeselect(PointerEventData? eventData); }

/// <summary>Each frame while the object is selected (keyboard input for a focused field).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(); }
