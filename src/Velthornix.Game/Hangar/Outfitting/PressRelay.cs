using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// Binds the button of a list entry or slot button to the entry's own press report when the object wakes. Entries
/// are copies of a template, and a copy's button starts without listeners, so each copy binds itself.
/// </summary>
public sealed class PressRelay : Behaviour
{
    /// <summary>What the button reports.</summary>
    public enum Kind
    {
        /// <summary><see cref="UIItemButton.OnButtonPressed"/>.</summary>
        ListEntry,

        /// <summary><see cref="UIBaseButton.OnButtonPressed"/>.</summary>
        SlotButton,
    }

    /// <summary>What the button reports.</summary>
    public Kind kind;

    private bool _bound;

    /// <summary>Binds the press once.</summary>
    protected override void Awake()
    {
        if (_bound || GetComponent<Button>() is not { } button)
        {
            return;
        }
        _bound = true;
        switch (kind)
        {
            case Kind.ListEntry when GetComponent<UIItemButton>() is { } entry:
                button.onClick.AddListener(entry.OnButtonPressed);
                break;
            case Kind.SlotButton when GetComponent<UIBaseButton>() is { } slot:
                button.onClick.AddListener(slot.OnButtonPressed);
                break;
        }
    }
}
