using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>The older animator-driven loading overlay with a label, a spinner and a button.</summary>
public class UILoader : SingletonBehaviour<UILoader>
{
    /// <summary>The animator state that brings the loader in.</summary>
    public const string ShowState = "loader_fade_out";

    /// <summary>The animator state that takes the loader away.</summary>
    public const string HideState = "loader_fade_in";

    /// <summary>The label.</summary>
    public Text? loaderLabel;

    /// <summary>The spinner image.</summary>
    public Image? spriteRenderer;

    /// <summary>The animator.</summary>
    public Animator? loaderAnimator;

    /// <summary>The button's object.</summary>
    public GameObject? button;

    /// <summary>The first loader created, or null.</summary>
    public static UILoader? Instance => Registered;

    /// <summary>Brings the loader in (state "loader_fade_out") or takes it away ("loader_fade_in").</summary>
    public void ShowLoader(bool show) => loaderAnimator?.Play(show ? ShowState : HideState);

    /// <summary>Enables or disables the spinner.</summary>
    public void ShowLoaderIcon(bool show)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.enabled = show;
        }
    }

    /// <summary>Sets the label.</summary>
    public void SetLabelText(string text)
    {
        if (loaderLabel is not null)
        {
            loaderLabel.text = text;
        }
    }

    /// <summary>Switches the button's object.</summary>
    public void ShowButton(bool show) => button?.SetActive(show);
}
