using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>A press button: pointer down runs the named control operation once.</summary>
public class HUDHitEventTrigger : Behaviour, IPointerDownHandler
{
    /// <summary>The control operation's name (see <see cref="HUDTriggerOperations"/>).</summary>
    public string methodName = "";

    private string? _resolvedName;
    private Action<PlayerInput>? _operation;
    private bool _unknownLogged;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>Runs the operation once.</summary>
    public void Press()
    {
        var input = PlayerInput.Instance;
        if (input == null)
        {
            return;
        }
        if (!ReferenceEquals(_resolvedName, methodName))
        {
            _resolvedName = methodName;
            _operation = HUDTriggerOperations.Resolve(methodName, name, ref _unknownLogged);
        }
        _operation?.Invoke(input);
    }
}
