using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.Audio;

/// <summary>Gives the button on its object a click sound, played as an interface sound.</summary>
public class UIButtonAudio : Behaviour
{
    /// <summary>The click sound, set in the scene.</summary>
    public AudioClip? m_OverrideClip;

    private readonly Action _onClick;

    /// <summary>Creates the component with its click handler.</summary>
    public UIButtonAudio() => _onClick = () => AudioManager.PlayUISound(m_OverrideClip);

    /// <inheritdoc />
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            return;
        }
        // Removed first so the handler is registered once however often the component starts.
        button.onClick.RemoveListener(_onClick);
        button.onClick.AddListener(_onClick);
    }
}
