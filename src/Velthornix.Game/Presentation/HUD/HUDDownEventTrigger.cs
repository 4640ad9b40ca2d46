using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// A held button: pointer down runs the named control operation at once and then every frame until pointer up.
/// </summary>
/// <remarks>
/// The press runs the operation in the input phase and the frame update runs it again in the same frame, so the
/// first frame of a press runs it twice; the controls' own rate limits absorb that.
/// </remarks>
public class HUDDownEventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The control operation's name (see <see cref="HUDTriggerOperations"/>).</summary>
    public string methodName = "";

    /// <summary>Whether the button is held.</summary>
    public bool buttonDown;

    private string? _resolvedName;
    private Action<PlayerInput>? _operation;
    private bool _unknownLogged;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Holds the button and runs the operation once.</summary>
    public void Press()
    {
        buttonDown = true;
        Invoke();
    }

    /// <summary>Lets the button go.</summary>
    public void Release() => buttonDown = false;

    /// <inheritdoc />
    protected override void Update()
    {
        if (buttonDown)
        {
            Invoke();
        }
    }

    private void Invoke()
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
