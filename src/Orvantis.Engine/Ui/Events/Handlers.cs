using Orvantis.Engine.Input;

namespace Orvantis.Engine.Ui;

// A component receives an event by implementing its interface. Enter, exit and move go to every
// element of the hover chain; the others go to the nearest element (the target or an ancestor) that has
// an active component implementing the interface, and to every such component on that element.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The pointer moved over the element (every element under it that listens hears it, deepest first).</summary>
public interface IPointerMoveHandler { void OnPointerMove(PointerEventData e); }

/// <summary>
/// A drag ended over the element: <see cref="PointerEventData.PointerDrag"/> is the dragged element,
/// whose own end of drag comes after this.
/// </summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>The wheel over the element; <see cref="PointerEventData.ScrollDelta"/> y is positive away from the player.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>The element became the selected one of the dispatcher.</summary>
public interface ISelectHandler { void OnSelect(); }

public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Key and character events while the element is selected (the focused input field takes them).</summary>
public interface IKeyHandler { void OnKeyEvent(in InputEvent e); }
