using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The keyboard of the desktop build, through the same paths as the HUD's controls: Space (held) fire, E (held)
/// missiles, Q special weapon, T target switch, W/S (held) throttle up/down, Left Shift afterburner, X zero throttle,
/// R reload every slot, 1/2 repair/shield kit, C next view, Tab scoreboard. The mouse needs nothing here: a
/// left-button drag on the steering surface is the touch drag and a click is a tap.
/// </summary>
/// <remarks>
/// Main thread, frame update. Keys do nothing while a text field has focus or the HUD is off; the controls' block
/// flags apply as for touch, since every key ends in the same <see cref="PlayerInput"/> operation.
/// </remarks>
public class HUDDesktopControls : Behaviour
{
    /// <summary>The HUD root (the world's when empty).</summary>
    public HUDController? hud;

    /// <summary>The repair kit button, when the HUD has one.</summary>
    public HUDConsumable? repairKit;

    /// <summary>The shield kit button, when the HUD has one.</summary>
    public HUDConsumable? shieldKit;

    /// <summary>Whether keys act now: a HUD that is on and no focused text field.</summary>
    public bool KeysActive
    {
        get
        {
            var root = Hud;
            if (root == null || !root.IsOn)
            {
                return false;
            }
            var selected = EventSystem.current.currentSelectedGameObject;
            var textField = selected != null ? selected.GetComponent<InputField>() : null;
            return textField == null || !textField.isFocused;
        }
    }

    private HUDController? Hud => hud != null ? hud : HUDController.Instance;

    /// <inheritdoc />
    protected override void Update()
    {
        var input = PlayerInput.Instance;
        var root = Hud;
        if (input == null || root == null || !KeysActive)
        {
            return;
        }
        if (Input.GetKey(KeyCode.Space))
        {
            input.Fire();
        }
        if (Input.GetKey(KeyCode.E))
        {
            input.FireMissiles();
        }
        if (Input.GetKeyDown(KeyCode.Q))
        {
            root.FireSpecialWeapon();
        }
        if (Input.GetKeyDown(KeyCode.T))
        {
            root.Switch();
        }
        if (Input.GetKey(KeyCode.W))
        {
            input.ThrottleUp();
        }
        if (Input.GetKey(KeyCode.S))
        {
            input.ThrottleDown();
        }
        if (Input.GetKeyDown(KeyCode.LeftShift))
        {
            if (root.throttle != null)
            {
                root.throttle.OnForsage();
            }
            else
            {
                input.ForsageStart();
            }
        }
        if (Input.GetKeyDown(KeyCode.X))
        {
            if (root.throttle != null)
            {
                root.throttle.OnZeroThrottle();
            }
            else
            {
                input.SetThrottle(0f);
            }
        }
        if (Input.GetKeyDown(KeyCode.R) && root.weaponMarkers != null)
        {
            foreach (var marker in root.weaponMarkers)
            {
                if (marker != null)
                {
                    marker.Reload();
                }
            }
        }
        if (Input.GetKeyDown(KeyCode.Alpha1))
        {
            UseKit(repairKit, ConsumableType.Repair, input);
        }
        if (Input.GetKeyDown(KeyCode.Alpha2))
        {
            UseKit(shieldKit, ConsumableType.ShieldCharge, input);
        }
        if (Input.GetKeyDown(KeyCode.C))
        {
            PlayerCameraController.Instance?.ToggleViewMode();
        }
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            root.OnBattleMenuButton();
        }
    }

    private static void UseKit(HUDConsumable? button, ConsumableType type, PlayerInput input)
    {
        if (button != null)
        {
            button.Use();
        }
        else
        {
            input.UseConsumable((int)type);
        }
    }
}
