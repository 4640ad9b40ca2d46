/*
 * Gathers the catalogue's tables, which refer to one another by id: a module's moduleTypeId leads
 * to a module type, whose name selects the detail table for its moduleDetailId.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>The whole catalogue: one array per record kind.</summary>
public class HttpFullGameData : HttpBaseResponse
{
    public HttpRank[]? ranks;

    public HttpCurrency[]? currencies;

    public HttpShip[]? ships;

    public HttpShipClass[]? shipclasses;

    public HttpShipFighter[]? shipfighters;

    public HttpShipPhysicalBasedModel[]? shipphysicalbasedmodels;

    /// <summary>
    /// The field name is the JSON key, spelling included, so renaming it alone would leave the
    /// array unfilled.
    /// </summary>
    public HttpModuleType[]? mouduletypes;

    public HttpModule[]? modules;

    public HttpProjectile[]? projectiles;

    public HttpAfterburnerInjector[]? afterburnerinjectors;

    public HttpEngineInjector[]? engineinjectors;

    public HttpHullOptimization[]? hulloptimizations;

    public HttpThrustersInjector[]? thrustersinjectors;

    public HttpShieldExtender[]? shieldextenders;

    public HttpShieldRecharger[]? shieldrechargers;

    public HttpRadar[]? radars;

    public HttpSightingSystem[]? sightingsystems;
}
