using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>An animated label that swaps its text behind a hide and a show.</summary>
/// <remarks>The label is rich text: callers escape text from servers or players with <see cref="RichText.Escape"/>.</remarks>
public class UIText : UIElement
{
    /// <summary>The label.</summary>
    public Text? uiText;

    /// <summary>Sets the text at once.</summary>
    public void SetText(string inputText)
    {
        if (uiText is not null)
        {
            uiText.text = inputText;
        }
    }

    /// <summary>Swaps the text at once behind the clips.</summary>
    public void ChangeText(string inputText) => ChangeText(0f, inputText, null);

    /// <summary>Hides after <paramref name="delay"/>, sets the text, shows, then runs <paramref name="callback"/>.</summary>
    public void ChangeText(float delay, string inputText, Action? callback) => Hide(delay, () =>
    {
        SetText(inputText);
        Show(0f, callback);
    });
}
