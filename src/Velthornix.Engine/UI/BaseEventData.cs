namespace Velthornix.Engine.UI;

/// <summary>Data passed with an interface event.</summary>
public class BaseEventData
{
    /// <summary>Creates the data for an event system.</summary>
    public BaseEventData(EventSystem eventSystem)
    {
        this.eventSystem = eventSystem;
    }

    /// <summary>The event system that raised the event.</summary>
    public EventSystem eventSystem { get; }

    /// <summary>The selected object at the time of the event.</summary>
    public Core.GameObject? selectedObject => eventSystem.currentSelectedGameObject;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as consumed.</summary>
    public void Use() => used = true;

    /// <summary>Clears <see cref="used"/> before the event is raised again.</summary>
    public void Reset() => used = false;
}
