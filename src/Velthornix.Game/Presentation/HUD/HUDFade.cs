using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>The canvas fade the gauges share: toward 1 while shown, toward 0 while hidden, off below 0.1.</summary>
internal static class HUDFade
{
    /// <summary>Moves the group's alpha one frame toward the shown state; deactivates the object once faded out.</summary>
    public static void Step(CanvasGroup? group, bool isShow, float fadeSmoothFactor, float deltaTime, GameObject owner)
    {
        if (group == null)
        {
            return;
        }
        group.alpha = Mathf.Lerp(group.alpha, isShow ? 1f : 0f, fadeSmoothFactor * deltaTime);
        if (group.alpha < 0.1f && !isShow)
        {
            owner.SetActive(false);
        }
    }
}
