using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>Hides the loading label (the object tagged "loadingLabel") when the connection drops.</summary>
public class LoadingLabelSwitcher : Behaviour
{
    /// <summary>The tag of the loading label.</summary>
    public const string LoadingLabelTag = "loadingLabel";

    /// <summary>Makes the loading label transparent, not blocking touches and not interactable.</summary>
    public void OnDisconnect()
    {
        if (GameObject.FindWithTag(LoadingLabelTag)?.GetComponent<CanvasGroup>() is { } group && group)
        {
            group.alpha = 0f;
            group.blocksRaycasts = false;
            group.interactable = false;
        }
    }
}
