using Velthornix.Engine.Networking;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Ships;

public partial class SpaceShipNetworkBehaviour
{
    private readonly CallGuard _guard = new();

    /// <summary>
    /// The one gate of the kill event (room event code 0): true, once per death, for a payload of attacker view id
    /// (32-bit), victim view id (32-bit) and damage (16-bit, at least 0) sent by the client that controls the victim's
    /// view, after this client has seen that ship disabled and before its respawn, and no sooner after the ship's last
    /// accepted death than the respawn time (less <see cref="DeathSpacingMarginMs"/>). The round manager calls it for
    /// every event of that code and hands accepted kills to its listeners, which take them as they are.
    /// </summary>
    public static bool TryAcceptKillEvent(RoomEvent roomEvent, out int attacker, out int receiver, out short damage)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        attacker = receiver = 0;
        damage = 0;
        if (roomEvent.Code != KillEventCode)
        {
            return false;
        }

        if (roomEvent.Content is not object?[] { Length: 3 } payload || payload[0] is not int a || payload[1] is not int r || payload[2] is not short d || d < 0)
        {
            s_log.Warning($"Kill event from actor {roomEvent.SenderActorNumber} has the wrong shape; dropped.");
            return false;
        }

        var victim = PhotonUtilities.FindLocalObject(r);
        if (victim is null || !victim.photonView)
        {
            return false;
        }

        var info = new NetworkMessageInfo(roomEvent.SenderActorNumber, null, roomEvent.ServerTimeMs, victim.photonView);
        if (victim.photonView!.controllerActorNr != roomEvent.SenderActorNumber)
        {
            victim.Refuse("kill event", info, "the sender does not decide for the victim");
            return false;
        }

        if (!victim._guard.SeenDisabled || victim._guard.KillReported)
        {
            victim.Refuse("kill event", info, victim._guard.KillReported ? "this death was reported already" : "the victim was not seen disabled");
            return false;
        }

        // A ship comes back no sooner than the respawn time after it was destroyed, so its next death cannot come
        // sooner either (less a margin for the relay's jitter): faster deaths neither score nor end a round.
        long spacing = Math.Max(0L, RemoteSettingsVariables.GameplayRespawnTime * 1000L - DeathSpacingMarginMs);
        if (victim._guard.LastDeathServerMs is { } last && roomEvent.ServerTimeMs - last < spacing)
        {
            victim.Refuse("kill event", info, "the ship died again sooner than it can respawn");
            return false;
        }

        victim._guard.LastDeathServerMs = roomEvent.ServerTimeMs;
        victim._guard.KillReported = true;
        attacker = a;
        receiver = r;
        damage = d;
        return true;
    }

    /// <summary>How much sooner than the respawn time a ship's next death may be relayed and still count, in milliseconds.</summary>
    public const long DeathSpacingMarginMs = 1000;

    /// <summary>The call is within its receive budget for this view; a call over it is refused.</summary>
    private bool Admit(string call, NetworkMessageInfo info)
    {
        if (_guard.Spend(call, Time.unscaledTime))
        {
            return true;
        }

        Refuse(call, info, "over its receive budget");
        return false;
    }

    /// <summary>The call is within its budget and came from the client that controls this ship's view.</summary>
    private bool FromController(string call, NetworkMessageInfo info)
    {
        if (!Admit(call, info))
        {
            return false;
        }

        if (photonView && photonView!.controllerActorNr == info.senderActorNumber)
        {
            return true;
        }

        Refuse(call, info, "the sender does not control the ship");
        return false;
    }

    /// <summary>Drops a call: logged once per sender and call.</summary>
    private void Refuse(string call, NetworkMessageInfo info, string why)
    {
        if (_guard.FirstRefusal(info.senderActorNumber, call))
        {
            s_log.Warning($"{call} on view {GetNetworkId()} from actor {info.senderActorNumber} refused: {why}.");
        }
    }

    /// <summary>What the receiving side of one ship remembers: call budgets, refusals logged, consumable uses, the death seen.</summary>
    private sealed class CallGuard
    {
        // Calls a view may receive per second, and the burst, each well above what honest play sends. Hits: up to
        // seven attackers with at most two guns each, the fastest firing every 0.1 s (140 a second), plus a special
        // weapon's barrage, two fire ticks a second and collisions. Lock reports: one change per radar and second or
        // so. Senders already cap throttles (one per 2 s) and weapon activations (one per 0.3 s); the rest follow game
        // events that take seconds (burns, fires, deaths, respawns, kits).
        private static readonly Dictionary<string, (float PerSecond, float Burst)> s_budgets = new(StringComparer.Ordinal)
        {
            [RPCDamage] = (240f, 120f),
            ["RpcLocking"] = (20f, 20f),
            [RPCForsage] = (4f, 6f),
            [RPCSetTarget] = (20f, 20f),
            [RPCUnsetTarget] = (20f, 20f),
            ["RpcSpecialWeapon"] = (5f, 8f),
            [RPCConsumable] = (2f, 4f),
            [RPCThrottle] = (2f, 4f),
            [RPCActivateWeapon] = (10f, 10f),
            [RPCFire] = (4f, 8f),
            [RPCShipDisable] = (2f, 4f),
            [RPCDestroy] = (2f, 4f),
            [RPCRespawn] = (2f, 4f),
        };

        private readonly Dictionary<string, (float Tokens, float At)> _buckets = new(StringComparer.Ordinal);
        private readonly HashSet<(int Sender, string Call)> _refused = [];
        private readonly Dictionary<int, (float Budget, float At)> _hits = [];
        private readonly float[] _consumableAt = [float.NegativeInfinity, float.NegativeInfinity];

        /// <summary>This client has seen the ship disabled (since its last respawn).</summary>
        public bool SeenDisabled { get; set; }

        /// <summary>The kill event of the current death was accepted.</summary>
        public bool KillReported { get; set; }

        /// <summary>The room server's time of the last accepted kill event of this ship; null before its first death.</summary>
        public long? LastDeathServerMs { get; set; }

        public bool Spend(string call, float now)
        {
            if (!s_budgets.TryGetValue(call, out var budget))
            {
                return true;
            }

            var (tokens, at) = _buckets.TryGetValue(call, out var b) ? b : (budget.Burst, now);
            tokens = MathF.Min(budget.Burst, tokens + (now - at) * budget.PerSecond);
            if (tokens < 1f)
            {
                _buckets[call] = (tokens, now);
                return false;
            }

            _buckets[call] = (tokens - 1f, now);
            return true;
        }

        public bool FirstRefusal(int sender, string call) => _refused.Add((sender, call));

        /// <summary>
        /// Takes a hit of <paramref name="damage"/> from <paramref name="attacker"/> out of what its weapons can deal:
        /// a budget that refills at their damage per second (with the margin) up to one second of it plus their burst.
        /// </summary>
        public bool SpendHit(int attacker, float damage, WeaponHitBounds.ShipBounds bounds, float now)
        {
            float rate = bounds.DamagePerSecond * WeaponHitBounds.RateMargin;
            float capacity = rate + bounds.Burst;
            if (!float.IsFinite(capacity))
            {
                return true;
            }

            var (budget, at) = _hits.TryGetValue(attacker, out var b) ? b : (capacity, now);
            budget = MathF.Min(capacity, budget + (now - at) * rate);
            if (damage > budget)
            {
                _hits[attacker] = (budget, now);
                return false;
            }

            _hits[attacker] = (budget - damage, now);
            return true;
        }

        public bool TakeConsumable(int type, float now)
        {
            // Relayed calls arrive with some jitter: an honest use exactly one interval after the last may land a
            // little early here.
            if (now - _consumableAt[type] < ConsumableInterval - ConsumableArrivalSlack)
            {
                return false;
            }

            _consumableAt[type] = now;
            return true;
        }
    }
}
