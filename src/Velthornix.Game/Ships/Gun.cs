using System.Numerics;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Ships;

/// <summary>
/// A gun: the weapon that fires pooled charges of its record's charge template, from its muzzles in turn, spread
/// wider the hotter it runs. Every frame it cools and turns its turret.
/// </summary>
public class Gun : Weapon
{
    /// <summary>Where the charge templates are.</summary>
    public const string ChargesPath = "charges/";

    private static readonly Logger s_log = Log.For(nameof(Gun));

    /// <summary>
    /// The content path of the charge a template's gun fires when no record gives it one (the special weapons);
    /// read at <see cref="Init"/> when <see cref="Weapon.charge"/> is unset.
    /// </summary>
    public string? chargePath;

    // The pool path of the charge template, kept while the template's name stays the same.
    private string? m_chargeName;
    private string? m_chargePath;

    // The world's resource loader, kept while it lives.
    private ResourceLoader? m_loader;

    /// <summary>The weapon's set-up; a gun without a charge takes the template's <see cref="chargePath"/>.</summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        base.Init(inputOwner, inputModuleId);
        if (!charge && !string.IsNullOrEmpty(chargePath))
        {
            try
            {
                var instance = ResourceLoader.Instance.Load(chargePath, true);
                charge = instance.GetComponent<Charge>();
                ResourceLoader.Instance.PutReusableInPool(instance);
            }
            catch (Exception e)
            {
                s_log.Warning($"The charge {chargePath} of {name} can't be loaded: {e.Message}");
            }
        }
    }

    /// <summary>Cooling, then the turret.</summary>
    protected override void Update()
    {
        CalculateCooling();
        RotateTurret();
    }

    /// <summary>
    /// Fires one pooled charge from the current muzzle, turned by the spread, with the weapon's damage figures and
    /// target; then the base shot. Nothing is fired (and null returned) without a muzzle or a charge template.
    /// </summary>
    public override Charge? Shoot()
    {
        var muzzle = projectileStartPoint;
        if (muzzle is null || !muzzle || !charge)
        {
            return null;
        }
        float ratio = overHeating > 0f ? currentHeating / overHeating : 0f;
        float d = dispersion * (1f + (2f * ratio));
        if (!float.IsFinite(d))
        {
            d = 0f;
        }
        chargeRotation = Rotation.ToEuler(muzzle.rotation);
        randomDispersionVector = new Vector3(Random.Range(-d, d), Random.Range(-d, d), 0f);
        var spread = Rotation.FromToRotation(Vector3.UnitZ, Vector3.UnitZ + (0.005f * randomDispersionVector));
        chargeRotation += Rotation.ToEuler(spread);

        Charge? fired;
        try
        {
            var loader = ResourceLoader.Through(ref m_loader);
            var instance = loader.Load(ChargePath(), true);
            fired = instance.GetComponent<Charge>();
            if (fired is null)
            {
                loader.PutReusableInPool(instance);
                return null;
            }
        }
        catch (Exception e)
        {
            s_log.Warning($"The charge {ChargePath()} of {name} can't be loaded: {e.Message}");
            return null;
        }
        fired.transform.SetPositionAndRotation(muzzle.position, Rotation.Euler(chargeRotation));
        fired.damageMin = damageMin;
        fired.damageMax = damageMax;
        fired.damageRadius = damageRadius;
        int targetId = target ? target!.GetShipNetworkBehaviour()?.GetNetworkId() ?? -1 : -1;
        fired.StartCharge(muzzle, targetId, owner as SpaceShipFighter);
        base.Shoot();
        return fired;
    }

    private string ChargePath()
    {
        string chargeName = charge!.gameObject.name;
        if (!ReferenceEquals(chargeName, m_chargeName))
        {
            m_chargeName = chargeName;
            m_chargePath = chargeName.Contains(ChargesPath, StringComparison.Ordinal) ? chargeName : ChargesPath + chargeName;
        }
        return m_chargePath!;
    }
}
