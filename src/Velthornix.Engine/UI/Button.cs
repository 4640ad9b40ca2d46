namespace Velthornix.Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> when clicked while usable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on every click of a usable button.</summary>
    public UIEvent onClick { get; } = new();

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (the same checks as a pointer click).</summary>
    public void Press()
    {
        if (IsActive() && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
