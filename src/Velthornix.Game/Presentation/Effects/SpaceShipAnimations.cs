using System.Collections;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The local player's ship animator: the float "Speed" (−1 at rest, 0 at full throttle, 1 with the afterburner) and
/// the bool "Weapon" (the special weapon is ready). It removes itself from every other ship once the local ship is known.
/// </summary>
public class SpaceShipAnimations : Behaviour
{
    /// <summary>The animator parameter of the speed.</summary>
    public const string SpeedParameter = "Speed";

    /// <summary>The animator parameter of the special weapon's readiness.</summary>
    public const string WeaponParameter = "Weapon";

    /// <summary>The ship animated; the one on this or the root object when empty.</summary>
    public SpaceObject? owner;

    /// <summary>The ship's animator.</summary>
    public Animator? shipAnimator;

    /// <summary>The owner as a fighter.</summary>
    public SpaceShipFighter? fighterShip;

    /// <summary>The special-weapon state's sound source.</summary>
    public AudioSource? shipWeaponAudioSource;

    /// <summary>The special-weapon state's particle system.</summary>
    public ParticleSystem? shipWeaponParticleSystem;

    /// <summary>Smoothing time of the speed, seconds.</summary>
    public float mChangeSpeed = 0.1f;

    /// <summary>The smoothed speed.</summary>
    public float mSpeedValue;

    /// <summary>The smoothing velocity.</summary>
    public float mSpeedValueRef;

    /// <summary>The last weapon value written.</summary>
    public bool mWeaponValue;

    /// <summary>Stores the speed and writes it to the animator when there is one.</summary>
    public void SetSpeed(float speed)
    {
        mSpeedValue = Effects.Finite(speed);
        if (shipAnimator)
        {
            shipAnimator!.SetFloat(SpeedParameter, mSpeedValue);
        }
    }

    /// <summary>Writes the bool "Weapon" when it differs from the last value.</summary>
    public void SetWeapon(bool isOn)
    {
        if (isOn == mWeaponValue)
        {
            return;
        }
        if (shipAnimator)
        {
            shipAnimator!.SetBool(WeaponParameter, isOn);
        }
        mWeaponValue = isOn;
    }

    /// <summary>Set-up: speed 0, the special-weapon state's parts; disabled in the hangar, else the owner check.</summary>
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponent<SpaceObject>() ?? transform.root.GetComponent<SpaceObject>();
        }
        fighterShip = owner as SpaceShipFighter;
        SetSpeed(0f);
        if (shipAnimator && shipAnimator!.runtimeAnimatorController is { } controller)
        {
            foreach (var state in controller.states.SelectMany(s => s.behaviours).OfType<ShipSpecialWeaponAnimationState>())
            {
                if (shipWeaponAudioSource && shipWeaponAudioSource!.outputAudioMixerGroup is null)
                {
                    shipWeaponAudioSource.outputAudioMixerGroup = AudioManager.GetOutput(AudioManager.OutputSFX);
                }
                state.audioSource = shipWeaponAudioSource;
                state.particleSystem = shipWeaponParticleSystem;
            }
        }
        if (Utilities.IsMainMenu())
        {
            enabled = false;
            return;
        }
        StartCoroutine(OwnerCheck());
    }

    /// <summary>Follows the speed target and the special weapon's readiness.</summary>
    protected override void Update()
    {
        if (fighterShip == null)
        {
            return;
        }
        float target = fighterShip.forsage ? 1f : Effects.Finite(fighterShip.throttle) - 1f;
        SetSpeed(Mathf.SmoothDamp(mSpeedValue, target, ref mSpeedValueRef, mChangeSpeed, float.PositiveInfinity, Time.deltaTime));
        SetWeapon(fighterShip.SpecialWeaponIsReady());
    }

    private IEnumerator OwnerCheck()
    {
        SpaceShip? local;
        while ((local = BattleShipRoster.Current.LocalShip()) == null)
        {
            yield return null;
        }
        if (local != fighterShip || Utilities.IsMainMenu())
        {
            Destroy(this);
        }
    }
}
