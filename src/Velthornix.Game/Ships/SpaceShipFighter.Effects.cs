using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Game.Ships;

public partial class SpaceShipFighter
{
    /// <summary>The manoeuvring thrusters' effect.</summary>
    public FXThrusters? fXThrusters;

    /// <summary>The highlight controller.</summary>
    public FXShipHiglightController? fxHighlight;

    /// <summary>The force-shield effect.</summary>
    public ForceShield? shield;

    /// <summary>The engine flames.</summary>
    public List<FXEngineJetFlame> fxFlames = [];

    /// <summary>The afterburner jets.</summary>
    public List<FXEngineJetForsage> fxJetForsages = [];

    /// <summary>The jet flares.</summary>
    public List<FXEngineJetFlare> fxJetFlare = [];

    /// <summary>The light cones.</summary>
    public List<FXLightCone> fxLightCone = [];

    /// <summary>The engine trails.</summary>
    public List<FXTrail> fxTrails = [];

    /// <summary>The faction decals.</summary>
    public SpaceShipDecals? decals;

    /// <summary>The force-shield effect.</summary>
    public ForceShield? GetShield() => shield ? shield : null;

    /// <summary>
    /// The ship's preparation, then the effect references where empty (thrusters and shield from this object or its
    /// children, highlights and decals from this object), and the effect lists rebuilt from every matching component under the ship.
    /// </summary>
    public override void PrepareTemplate()
    {
        base.PrepareTemplate();
        if (!fXThrusters)
        {
            fXThrusters = GetComponent<FXThrusters>() ?? GetComponentInChildren<FXThrusters>(includeInactive: true);
        }
        if (!fxHighlight)
        {
            fxHighlight = GetComponent<FXShipHiglightController>();
        }
        if (!shield)
        {
            shield = GetComponent<ForceShield>() ?? GetComponentInChildren<ForceShield>(includeInactive: true);
        }
        if (!decals)
        {
            decals = GetComponent<SpaceShipDecals>();
        }
        fxFlames = [.. GetComponentsInChildren<FXEngineJetFlame>(includeInactive: true)];
        fxJetForsages = [.. GetComponentsInChildren<FXEngineJetForsage>(includeInactive: true)];
        fxJetFlare = [.. GetComponentsInChildren<FXEngineJetFlare>(includeInactive: true)];
        fxLightCone = [.. GetComponentsInChildren<FXLightCone>(includeInactive: true)];
        fxTrails = [.. GetComponentsInChildren<FXTrail>(includeInactive: true)];
    }

    /// <summary>
    /// Shows or hides every visual the ship has: its renderers, thrusters, highlights (when allowed), the shield
    /// (when its quality gate shows it), engine flames, afterburner jets, flares, light cones, trails, the weapons'
    /// renderers and the decals.
    /// </summary>
    public override void StateShip(bool showShip)
    {
        foreach (var renderer in meshRenderers)
        {
            if (renderer)
            {
                renderer.enabled = showShip;
            }
        }
        if (fXThrusters)
        {
            fXThrusters!.StateRenders(showShip);
        }
        if (fxHighlight)
        {
            fxHighlight!.StateHighlights(showShip && fxHighlight.CanEnableHighlights());
        }
        if (shield)
        {
            var gate = shield!.GetComponent<LodSfxController>();
            shield.gameObject.SetActive(showShip && (gate is null || gate.IsShow()));
        }
        foreach (var flame in fxFlames)
        {
            if (flame)
            {
                flame.StateRenders(showShip);
            }
        }
        foreach (var jet in fxJetForsages)
        {
            if (jet)
            {
                jet.StateRenders(showShip);
            }
        }
        foreach (var flare in fxJetFlare)
        {
            if (flare)
            {
                flare.StateRenders(showShip);
            }
        }
        foreach (var cone in fxLightCone)
        {
            if (cone)
            {
                cone.StateRenders(showShip);
            }
        }
        foreach (var trail in fxTrails)
        {
            if (trail)
            {
                trail.StateTrail(showShip);
            }
        }
        ShowWeapons(weapons, showShip);
        ShowWeapons(specialWeapons, showShip);
        if (decals)
        {
            decals!.StateRenderDecals(showShip);
        }
    }

    private static void ShowWeapons(List<Weapon?> list, bool showShip)
    {
        foreach (var weapon in list)
        {
            if (!weapon)
            {
                continue;
            }
            foreach (var renderer in weapon!.GetMeshRenderers())
            {
                if (renderer)
                {
                    renderer.enabled = showShip;
                }
            }
        }
    }
}
