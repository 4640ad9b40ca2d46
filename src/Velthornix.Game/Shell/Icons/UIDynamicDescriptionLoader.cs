namespace Velthornix.Game.Shell.Icons;

/// <summary>A localised label followed by a separator and a value, on one line or with the value on the next.</summary>
public class UIDynamicDescriptionLoader : UIDescriptionLoader
{
    /// <summary>Written between the label and the value.</summary>
    public string separator = ":";

    /// <summary>Whether the value goes on a new line instead of after a blank.</summary>
    public bool valueOnNewLine;

    /// <summary>The value shown.</summary>
    public string labelValue = "value";

    /// <summary>Writes the label, then the current value.</summary>
    public override void Init()
    {
        base.Init();
        SetValue(labelValue);
    }

    /// <summary>
    /// Stores <paramref name="inputlabelValue"/> and rewrites the text as label, separator and value (the label
    /// upper-cased when asked, the value as given), trimmed of surrounding white space.
    /// </summary>
    public void SetValue(string inputlabelValue)
    {
        labelValue = inputlabelValue ?? "";
        string label = upperText ? description.ToUpperInvariant() : description;
        string text = string.Format(valueOnNewLine ? "{0}{1}\n{2}" : "{0}{1} {2}", label, separator, labelValue).Trim();
        if (currentText is not null)
        {
            currentText.text = text;
        }
    }
}
