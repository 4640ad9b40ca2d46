using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;

namespace Velthornix.Game.Hangar;

/// <summary>
/// The main panel's BATTLE control: starts the battle search. <see cref="dataReady"/> tells whether this hangar start's
/// first refresh has completed.
/// </summary>
public sealed class UIBattleButton : Behaviour
{
    private static readonly WorldSingleton<UIBattleButton> s_instance = new();

    /// <summary>The button.</summary>
    public Button? button;

    private bool _subscribed;

    /// <summary>The live control, or null.</summary>
    public static UIBattleButton? Instance => s_instance.Instance;

    /// <summary>Whether the hub has completed a refresh since this control was created.</summary>
    public bool dataReady { get; private set; }

    /// <summary>Registers and follows the hub.</summary>
    protected override void Awake()
    {
        s_instance.Register(this);
        Hangar.onDataProcessComplete += OnDataProcessComplete;
        _subscribed = true;
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Hangar.onDataProcessComplete -= OnDataProcessComplete;
            _subscribed = false;
        }
        s_instance.Release(this);
    }

    /// <summary>Starts the battle search through the search window.</summary>
    public void Search()
    {
        if (UIGameSearchWindow.Instance is { } search && search)
        {
            search.Search();
        }
    }

    /// <summary>Presses the control as a click does; false when it can't be pressed.</summary>
    public bool Press()
    {
        if (button is not { } b || !b || !b.interactable || !b.gameObject.activeInHierarchy)
        {
            return false;
        }
        b.onClick.Invoke();
        return true;
    }

    private void OnDataProcessComplete() => dataReady = true;
}
