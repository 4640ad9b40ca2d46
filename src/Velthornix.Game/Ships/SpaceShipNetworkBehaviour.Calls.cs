using System.Numerics;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Timing;
using Velthornix.Game.Match;
using Velthornix.Rooms;

namespace Velthornix.Game.Ships;

public partial class SpaceShipNetworkBehaviour
{
    /// <summary>
    /// Largest damage one attacker's hit may claim: the greatest <c>damageMax</c> of the catalogue's projectiles and
    /// special weapons (the heaviest rail gun's 496.8), rounded up.
    /// </summary>
    public const int MaxAttackDamage = 497;

    /// <summary>Seconds a consumable's effect and reload take together (10 + 5): one use per type and ship in that time.</summary>
    public const float ConsumableInterval = 15f;

    /// <summary>Seconds by which a relayed consumable use may arrive early and still count as a new use.</summary>
    public const float ConsumableArrivalSlack = 0.5f;

    /// <summary>This client speaks for the ship: it is the local player's, or a bot whose view this client controls.</summary>
    private bool SpeaksForShip => isLocalPlayer || IsBotUnderMyControl();

    /// <summary>Sends a hit to the client that decides hits on <c>attackArgs.receiver</c>; nothing when no ship has that view id.</summary>
    public void CmdDamage(AttackArgs attackArgs) => SendDamage(attackArgs);

    /// <summary>Sends a fire tick exactly as <see cref="CmdDamage"/> sends the same record (the tick's amount in <c>attackArgs.damage</c>).</summary>
    public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs) => SendDamage(attackArgs);

    /// <summary>
    /// Tells the client that decides for the ship with view id <paramref name="targetInstanceId"/> that this ship's
    /// radar locked it or lost it; the report carries this ship's view id. Nothing is sent for an unknown view id.
    /// </summary>
    public void CmdLocking(bool isLocked, int targetInstanceId)
    {
        var target = PhotonUtilities.FindLocalObject(targetInstanceId);
        if (target is null || !target.photonView)
        {
            return;
        }

        target.photonView!.RPC("RpcLocking", RpcTarget.Owner, isLocked, GetNetworkId());
    }

    /// <summary>Handler of the afterburner: the local player's ship tells the others when a burn starts.</summary>
    public void PushForsage(bool forsage)
    {
        if (forsage && isLocalPlayer)
        {
            CmdForsage();
        }
    }

    /// <summary>Sends "RpcForsage" to the others.</summary>
    public void CmdForsage() => SendToShip(RPCForsage, RpcTarget.Others, true);

    /// <summary>Handler of a new target: tells the others when this client speaks for the ship.</summary>
    public void PushSetTarget(SpaceShip? target)
    {
        if (SpeaksForShip)
        {
            CmdSetTarget(target);
        }
    }

    /// <summary>Sends "RpcSetTarget" with the target's view id; nothing when the target, its adapter or its view is missing.</summary>
    public void CmdSetTarget(SpaceShip? target)
    {
        if (TargetViewId(target) is { } id)
        {
            SendToShip(RPCSetTarget, RpcTarget.Others, id);
        }
    }

    /// <summary>Handler of an unset target: tells the others when this client speaks for the ship.</summary>
    public void PusUnsetTarget(SpaceShip? target)
    {
        if (SpeaksForShip)
        {
            CmdUnsetTarget(target);
        }
    }

    /// <summary>Sends "RpcUnsetTarget" with the target's view id; nothing when the target, its adapter or its view is missing.</summary>
    public void CmdUnsetTarget(SpaceShip? target)
    {
        if (TargetViewId(target) is { } id)
        {
            SendToShip(RPCUnsetTarget, RpcTarget.Others, id);
        }
    }

    /// <summary>Handler of the special weapon request: tells the others when this client speaks for the ship.</summary>
    public void SpecialWeapon()
    {
        if (SpeaksForShip)
        {
            CmdSpecialWeapon();
        }
    }

    /// <summary>Sends "RpcSpecialWeapon" to the others.</summary>
    public void CmdSpecialWeapon() => SendToShip("RpcSpecialWeapon", RpcTarget.Others);

    /// <summary>
    /// A kit was spent (0 repair, 1 shield charge): every copy, this one at once, starts its effect. The pilot's
    /// control calls it from the spend's success callback.
    /// </summary>
    public void PushConsumable(int type)
    {
        if (SpeaksForShip)
        {
            CmdUseConsumable(type);
        }
    }

    /// <summary>Sends "RpcConsumable" to all.</summary>
    public void CmdUseConsumable(int type) => SendToShip(RPCConsumable, RpcTarget.All, type);

    /// <summary>Handler of a throttle change: sent to the others at most once per <see cref="ThrottleInterval"/>; changes inside the window are dropped.</summary>
    public void PushThrottle(float throttle)
    {
        if (!SpeaksForShip)
        {
            return;
        }

        var now = Time.time;
        if (now - syncTime > ThrottleInterval)
        {
            syncTime = now;
            CmdThrottle(throttle);
        }
    }

    /// <summary>Sends "RpcThrottle" to the others.</summary>
    public void CmdThrottle(float throttle) => SendToShip(RPCThrottle, RpcTarget.Others, throttle);

    /// <summary>
    /// Handler of a weapon's fire request (special weapon, slot index): sent to the others at most once per
    /// <see cref="WeaponActivationInterval"/> over all the ship's weapons; a bot this client no longer controls stays silent.
    /// </summary>
    public void PushActivateWeapon(bool isSpecialWeapon, int moduleId)
    {
        if (IsBot && !isLocalPlayer && !IsBotUnderMyControl())
        {
            return;
        }

        var now = Time.time;
        if (now - pushTimer > WeaponActivationInterval)
        {
            pushTimer = now;
            CmdActivateWeapon(isSpecialWeapon, moduleId);
        }
    }

    /// <summary>Sends "RpcActivateWeapon" to the others.</summary>
    public void CmdActivateWeapon(bool isSpecialWeapon, int moduleId) => SendToShip(RPCActivateWeapon, RpcTarget.Others, isSpecialWeapon, moduleId);

    /// <summary>Handler of the deciding client's fire state: every copy, this one at once.</summary>
    public void PushFire(bool fire) => SendToShip(RPCFire, RpcTarget.All, fire);

    /// <summary>
    /// Handler of the kill on the deciding client: every copy is disabled (this one at once); when this client
    /// speaks for the ship in a playing round, the local player's death view is shown and the kill event is raised.
    /// </summary>
    public void PushShipDisable(SpaceObject ship)
    {
        var ownerShip = GetOwner();
        if (ownerShip is null)
        {
            return;
        }

        var last = ownerShip.GetLastAttackArgs();
        var damage = WireDamage(last.damage);
        SendToShip(RPCShipDisable, RpcTarget.All, damage, Finite(last.attackDirection), Finite(last.attackPoint), last.attacker, last.receiver);
        if (!SpeaksForShip || PhotonNetworkBehaviour.Instance is not { } round || !round.RoundIsPlaying())
        {
            return;
        }

        if (isLocalPlayer)
        {
            ShowDeathView(ownerShip, last);
        }

        if (InRoom)
        {
            // The dead ship's own id stands for both parties of a collision death: the attack list says so already.
            Network.RaiseEvent(KillEventCode, new object?[] { last.attacker, last.receiver, damage }, EventReceivers.All, reliable: true);
        }
    }

    /// <summary>Handler of the end of the death delay: every copy destroys the ship's look.</summary>
    public void PushDestroy() => SendToShip(RPCDestroy, RpcTarget.All);

    /// <summary>Handler of the end of the respawn wait: every copy brings the ship back.</summary>
    public void PushRespawn() => SendToShip(RPCRespawn, RpcTarget.All);

    /// <summary>Forwards the weapons' fire requests to the network (this client started the ship as its bot).</summary>
    public void OnStartAI()
    {
        var ship = GetOwner();
        if (ship is not null)
        {
            ForEachWeapon(ship, w =>
            {
                w.WeaponActivateEvent -= PushActivateWeapon;
                w.WeaponActivateEvent += PushActivateWeapon;
            });
        }
    }

    /// <summary>A hit decided here: rebuilt and applied to the ship with no callbacks.</summary>
    [NetworkCall]
    public void RpcDamage(short damage, Vector3 attackDirection, Vector3 attackPoint, int attacker, int receiver, NetworkMessageInfo info)
    {
        if (!Admit(RPCDamage, info))
        {
            return;
        }

        if (DamageRefusal(damage, attackDirection, attackPoint, attacker, receiver, info) is { } why)
        {
            Refuse(RPCDamage, info, why);
            return;
        }

        GetOwner()?.ApplyDamage(new AttackArgs(damage, attackPoint, attackDirection, receiver, attacker));
    }

    /// <summary>A lock report for this ship: raises <see cref="LockingEvent"/> with the locking ship's view id.</summary>
    [NetworkCall]
    public void RpcLocking(bool isLocked, int lockerViewId, NetworkMessageInfo info)
    {
        if (!Admit("RpcLocking", info))
        {
            return;
        }

        var locker = PhotonUtilities.FindLocalObject(lockerViewId);
        if (locker is null || !locker.photonView)
        {
            return;
        }

        if (locker.photonView!.controllerActorNr != info.senderActorNumber)
        {
            Refuse("RpcLocking", info, $"the sender does not control the locking view {lockerViewId}");
            return;
        }

        LockingEvent?.Invoke(isLocked, lockerViewId);
    }

    /// <summary>The afterburner started on the ship's controlling client.</summary>
    [NetworkCall]
    public void RpcForsage(bool forsage, NetworkMessageInfo info)
    {
        if (FromController(RPCForsage, info) && forsage)
        {
            GetOwner()?.Forsage();
        }
    }

    /// <summary>The ship took a target on its controlling client.</summary>
    [NetworkCall]
    public void RpcSetTarget(int targetViewId, NetworkMessageInfo info)
    {
        if (FromController(RPCSetTarget, info) && PhotonUtilities.FindLocalObject(targetViewId)?.GetOwner() is { } target)
        {
            GetOwner()?.SetTarget(target);
        }
    }

    /// <summary>The ship dropped a target on its controlling client.</summary>
    [NetworkCall]
    public void RpcUnsetTarget(int targetViewId, NetworkMessageInfo info)
    {
        if (FromController(RPCUnsetTarget, info) && PhotonUtilities.FindLocalObject(targetViewId)?.GetOwner() is { } target)
        {
            GetOwner()?.UnsetTarget(target);
        }
    }

    /// <summary>The special weapon was asked for on the controlling client; raised here unless this is the local player's ship.</summary>
    [NetworkCall]
    public void RpcSpecialWeapon(NetworkMessageInfo info)
    {
        if (FromController("RpcSpecialWeapon", info) && !isLocalPlayer)
        {
            GetOwner()?.SpecialWeapon();
        }
    }

    /// <summary>A kit was used (0 repair, 1 shield charge): the effect starts on this copy; one use per type and ship in <see cref="ConsumableInterval"/>.</summary>
    [NetworkCall]
    public void RpcConsumable(int type, NetworkMessageInfo info)
    {
        if (!FromController(RPCConsumable, info))
        {
            return;
        }

        if (type is not (0 or 1))
        {
            Refuse(RPCConsumable, info, $"consumable type {type}");
            return;
        }

        if (!_guard.TakeConsumable(type, Time.time))
        {
            Refuse(RPCConsumable, info, $"consumable {type} again within {ConsumableInterval} s");
            return;
        }

        GetOwner()?.UseConsumable(type);
    }

    /// <summary>The throttle of the controlling client; not applied to the local player's ship.</summary>
    [NetworkCall]
    public void RpcThrottle(float throttle, NetworkMessageInfo info)
    {
        if (!FromController(RPCThrottle, info) || isLocalPlayer)
        {
            return;
        }

        if (!float.IsFinite(throttle))
        {
            Refuse(RPCThrottle, info, "a throttle that is not finite");
            return;
        }

        GetOwner()?.SetThrottle(throttle);
    }

    /// <summary>A weapon fired on the controlling client (special weapon, slot index); not applied to the local player's ship.</summary>
    [NetworkCall]
    public void RpcActivateWeapon(bool isSpecialWeapon, int moduleId, NetworkMessageInfo info)
    {
        if (!FromController(RPCActivateWeapon, info) || isLocalPlayer || GetOwner() is not { } ship)
        {
            return;
        }

        var list = isSpecialWeapon ? ship.specialWeapons : ship.weapons;
        if (list is null || moduleId < 0 || moduleId >= list.Count)
        {
            Refuse(RPCActivateWeapon, info, $"weapon index {moduleId}");
            return;
        }

        var weapon = list[moduleId];
        if (weapon)
        {
            weapon!.ForceActivateWeapon();
        }
    }

    /// <summary>The fire state of the deciding client.</summary>
    [NetworkCall]
    public void RpcFire(bool fire, NetworkMessageInfo info)
    {
        if (FromController(RPCFire, info))
        {
            GetOwner()?.ForceFire(fire);
        }
    }

    /// <summary>The kill, decided on the ship's controlling client: this copy dies (once per death).</summary>
    [NetworkCall]
    public void RpcShipDisable(short damage, Vector3 attackDirection, Vector3 attackPoint, int attacker, int receiver, NetworkMessageInfo info)
    {
        if (!FromController(RPCShipDisable, info))
        {
            return;
        }

        if (_guard.SeenDisabled)
        {
            Refuse(RPCShipDisable, info, "the ship is already disabled");
            return;
        }

        _guard.SeenDisabled = true;
        _guard.KillReported = false;
        GetOwner()?.ForceDisableSpaceObject();
    }

    /// <summary>The death delay ended on the controlling client: this copy destroys the ship's look.</summary>
    [NetworkCall]
    public void RpcDestroy(NetworkMessageInfo info)
    {
        if (FromController(RPCDestroy, info))
        {
            GetOwner()?.DestroyShip();
        }
    }

    /// <summary>The ship came back on the controlling client: this copy brings it back.</summary>
    [NetworkCall]
    public void RpcRespawn(NetworkMessageInfo info)
    {
        if (FromController(RPCRespawn, info))
        {
            _guard.SeenDisabled = false;
            _guard.KillReported = false;
            ClearTrack();
            GetOwner()?.Respawn();
        }
    }

    /// <summary>
    /// The damage of a hit as it travels in its 16-bit signed field: <see cref="Charge.WholeDamage"/>, whose bound
    /// <see cref="Charge.MaxDamage"/> is the field's largest value.
    /// </summary>
    public static short WireDamage(float damage) => (short)Charge.WholeDamage(damage);

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    private static int? TargetViewId(SpaceShip? target)
    {
        if (!target)
        {
            return null;
        }

        var adapter = target!.GetComponent<SpaceShipNetworkBehaviour>();
        return adapter && adapter!.photonView && adapter.photonView!.isBound ? adapter.photonView.viewID : null;
    }

    private void SendDamage(AttackArgs attackArgs)
    {
        var receiver = PhotonUtilities.FindLocalObject(attackArgs.receiver);
        if (receiver is null || !receiver.photonView)
        {
            return;
        }

        receiver.photonView!.RPC(RPCDamage, RpcTarget.Owner, WireDamage(attackArgs.damage), Finite(attackArgs.attackDirection),
            Finite(attackArgs.attackPoint), attackArgs.attacker, attackArgs.receiver);
    }

    private void SendToShip(string call, RpcTarget target, params object?[] args)
    {
        if (InRoom && photonView && photonView!.isBound)
        {
            photonView.RPC(call, target, args);
        }
    }

    /// <summary>Why a received hit is refused, or null when it may be applied.</summary>
    private string? DamageRefusal(short damage, Vector3 direction, Vector3 point, int attacker, int receiver, NetworkMessageInfo info)
    {
        if (!photonView || !photonView!.isMine)
        {
            return "this client does not decide hits on the ship";
        }

        if (receiver != GetNetworkId())
        {
            return $"receiver {receiver} is not this ship";
        }

        if (Finite(direction) != direction || Finite(point) != point)
        {
            return "a vector that is not finite";
        }

        if (damage < 0)
        {
            return $"damage {damage}";
        }

        if (info.senderActorNumber == photonView.controllerActorNr)
        {
            // The ship's own controller: fire ticks, collisions, anomalies (and its own shots, which the cap below
            // would allow anyway).
            return null;
        }

        var attackerView = Network.FindView(attacker);
        if (attackerView is null || attackerView.controllerActorNr != info.senderActorNumber)
        {
            return $"the sender does not control the attacker view {attacker}";
        }

        if (damage > MaxAttackDamage)
        {
            return $"damage {damage} over the attacker cap {MaxAttackDamage}";
        }

        // What the attacker's weapons can do, by the catalogue: no hit from beyond their reach, and no more damage
        // in a second than they deal.
        var attackerShip = PhotonUtilities.FindLocalObject(attacker);
        var bounds = WeaponHitBounds.ForShip(attacker, attackerShip?.GetOwner());
        if (attackerShip is not null && float.IsFinite(bounds.MaxDistance))
        {
            float distance = Vector3.Distance(attackerShip.transform.position, transform.position);
            if (distance > bounds.MaxDistance)
            {
                return $"the attacker is {distance:0} units away, beyond its weapons' reach of {bounds.Reach:0}";
            }
        }

        return _guard.SpendHit(attacker, damage, bounds, Time.unscaledTime) ? null
            : $"more damage in a second than the attacker's weapons deal ({bounds.DamagePerSecond:0} a second)";
    }

    // The local pilot's death: the death camera frames the killer from the wreck, the results table closes.
    private static void ShowDeathView(SpaceShipFighter ship, AttackArgs last)
    {
        Presentation.Cameras.HandheldCameraController.Instance?.Show(ship.transform.position, ship.velocity, last);
        Menus.UIBattleResultsTable.Instance?.HideForce();
    }
}
