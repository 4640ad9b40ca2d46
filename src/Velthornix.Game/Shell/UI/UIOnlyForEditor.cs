using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>Marks an object used only while laying screens out: it hides itself when the game runs.</summary>
public class UIOnlyForEditor : Behaviour
{
    /// <summary>Deactivates the object.</summary>
    protected override void Awake() => gameObject.SetActive(false);
}
