namespace Velthornix.Engine.UI;

/// <summary>Keys the interface reacts to besides typed characters.</summary>
public enum UIKey
{
    /// <summary>Escape: the back key.</summary>
    Escape,

    /// <summary>Left arrow.</summary>
    Left,

    /// <summary>Right arrow.</summary>
    Right,

    /// <summary>Home.</summary>
    Home,

    /// <summary>End.</summary>
    End,

    /// <summary>Forward delete.</summary>
    Delete,
}

/// <summary>The keyboard as the event system reads it once per frame.</summary>
public interface ITextInputSource
{
    /// <summary>Takes the state for the new frame; called once at the start of each frame's input phase.</summary>
    void Update();

    /// <summary>
    /// The characters typed this frame, in order. Backspace arrives as '\b' and Enter as '\n'; other control
    /// characters are not passed.
    /// </summary>
    ReadOnlySpan<char> Characters { get; }

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    bool WasPressed(UIKey key);
}
