namespace Velthornix.Engine.UI;

/// <summary>Marks a component that receives interface events.</summary>
/// <remarks>Every handler runs on the main thread, in the input phase of the frame.</remarks>
public interface IEventSystemHandler
{
}

/// <summary>Receives the press of the pointer over its object or a child that does not handle it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>The pointer was pressed.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that went to this object.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>The pointer was released (wherever it is now).</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a click: a press and a release over the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the start of a drag: the pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>A drag started.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives every movement of a drag that started on this object or a child that does not handle drags.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>The pointer moved by <see cref="PointerEventData.delta"/> pixels during a drag.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>The drag ended with the release.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Receives the pointer entering the object or any object below it.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>The pointer entered.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives the pointer leaving the object and everything below it.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>The pointer left.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives the scroll wheel over the object or a child that does not handle it.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>The wheel turned by <see cref="PointerEventData.scrollDelta"/>.</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>Receives becoming the selected object (keyboard focus).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>The object became selected.</summary>
    void OnSelect(BaseEventData eventData);
}

/// <summary>Receives losing the selection.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>The object stopped being selected.</summary>
    void OnDeselect(BaseEventData eventData);
}

/// <summary>Receives the keyboard's typed text every frame while its object is selected.</summary>
public interface ITextInputHandler : IEventSystemHandler
{
    /// <summary>Called once per frame while selected, with this frame's keyboard input.</summary>
    void OnTextInput(ITextInputSource input);
}
