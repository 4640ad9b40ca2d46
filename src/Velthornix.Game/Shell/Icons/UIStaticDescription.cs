namespace Velthornix.Game.Shell.Icons;

/// <summary>The plain localised label.</summary>
public class UIStaticDescription : UIDescriptionLoader
{
}
