/*
 * Turns the disabling of a ship into deaths, kills, reward shares and, at the kill limit, the end
 * of the battle. Init subscribes OnDisableSpaceObject to the static event of SpaceObject, and the
 * helpers lead from a ship or its network id to its record in the shared roster, clientsInfo.
 * Records are structs, so each change is made on a copy and must be stored back. The death and the
 * kill are counted first, then each attacker's share, then the limit is checked, and the changed
 * records are sent last.
 */
using System.Globalization;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Older;

// Kills, assists and their rewards.
public partial class LevelManager
{
    /// <summary>The reward base of a kill by the rank of the victim's shipset: "1" or none 250, then 375, 625, 1000, 1500; any other 250.</summary>
    public static int RewardBase(string? rankName) => rankName switch
    {
        "2" => 375,
        "3" => 625,
        "4" => 1000,
        "5" => 1500,
        _ => 250,
    };

    /// <summary>
    /// A ship was disabled (server, while the clock runs): the victim's death, the killer's kill (a kill of the own
    /// team takes one back), the shares of every attacker, the kill and assist calls, and the end of the battle at
    /// the kill limit.
    /// </summary>
    public void OnDisableSpaceObject(SpaceObject victim)
    {
        if (!isServer || m_blockTimer || victim is null)
        {
            return;
        }
        if (!TryRecordOf(victim, out var victimKey, out var victimInfo))
        {
            s_log.Warning($"A disabled object '{victim.gameObject.name}' has no roster record; nothing is counted.");
            return;
        }
        // Holds keys, not records: a record copied now would miss the shares and end bonuses added
        // further down.
        var changed = new List<UInt128>(4);
        var last = victim.GetLastAttackArgs();
        victimInfo.deaths += 1;
        // Stored before the killer is looked up, so a ship that disabled itself gets a killer
        // record that already includes this death.
        clientsInfo[victimKey] = victimInfo;
        changed.Add(victimKey);

        bool killerFound = TryRecordOfShipId(last.attacker, out var killerKey, out var killerInfo);
        if (killerFound)
        {
            // Also true when victim and killer are the same ship. Kills can drop below zero.
            if (killerInfo.group == victimInfo.group)
            {
                killerInfo.kills -= 1;
                AddTeamKills(killerInfo.group, -1);
            }
            else
            {
                killerInfo.kills += 1;
                AddTeamKills(killerInfo.group, 1);
            }
            clientsInfo[killerKey] = killerInfo;
            AddOnce(changed, killerKey);
        }

        int reward = RewardBase(new HttpShipset(victimInfo.shipConfig).GetRank().name);
        var fighter = BackendManager.GetShipFighter(BackendManager.GetShip(victimInfo.shipConfig.shipId).shipFighterId);
        float durability = fighter.hullArmor + fighter.shieldCapacity;
        bool victimIsBot = _bots.Contains(victimKey);
        foreach (var entry in victim.GetAllAttackArgs() ?? [])
        {
            if (!TryRecordOfShipId(entry.attacker, out var key, out var info))
            {
                // The share of an attacker without a record is lost, not divided among the others.
                continue;
            }
            // A victim without durability figures gives no shares rather than infinite ones.
            float share = durability > 0f ? reward / durability * entry.damage : 0f;
            // killerFound is needed because a failed lookup still sets killerKey, which must not
            // be compared.
            bool isKiller = killerFound && key == killerKey;
            // With a reward of 250, durability 1000 and damage 400 the share is 100: an assist
            // yields 100 points and 200 credits, the killer 130 and 260, and for a bot victim the
            // killer gets 65 and 130.
            float points = isKiller ? share * 1.3f : share;
            float credits = 2f * share * (isKiller ? 1.3f : 1f);
            if (victimIsBot)
            {
                points *= 0.5f;
                credits *= 0.5f;
            }
            var mods = ModifiersOf(info.connectionId);
            int gainedExp = (int)((1f + mods.expMod) * points);
            int gainedCredits = (int)((1f + mods.crMod) * credits);
            // Points leave out the client's modifier, while experience and credits include it;
            // each cast drops the fraction.
            info.points += (int)points;
            info.exp += gainedExp;
            info.credits += gainedCredits;
            clientsInfo[key] = info;
            AddOnce(changed, key);
            if (isKiller)
            {
                RpcOnKill(entry, gainedExp, gainedCredits);
                s_killShip.Handlers?.Invoke(entry, gainedExp, gainedCredits);
            }
            else
            {
                RpcOnAssistKill(entry, gainedExp, gainedCredits);
                s_assistKillShip.Handlers?.Invoke(entry, gainedExp, gainedCredits);
            }
        }

        // In this case neither the kill limit nor the sending of changed records below is reached.
        if (Utilities.IsTutorial())
        {
            return;
        }
        int limit = ApplicationManager.Instance?.maxKillsPerRound ?? 20;
        if (firstTeamKills >= limit || secondTeamKills >= limit)
        {
            // Copied so that the loop does not enumerate the dictionary it writes to; ApplyVictory
            // reuses the array.
            var keys = clientsInfo.Keys.ToArray();
            foreach (var key in keys)
            {
                var info = clientsInfo[key];
                // Added before ApplyVictory, so the winners' booster multiplies it too: 150
                // experience plus 250 is 400, and 520 at a booster of 1.3.
                info.exp += reward;
                info.credits += 2 * reward;
                clientsInfo[key] = info;
            }
            ApplyVictory(keys);
            Corousync.Wait(KillLimitEndDelay, () =>
            {
                RpcCompleteBattle();
                m_blockTimer = true;
            });
        }
        var records = new ClientInfo[changed.Count];
        for (int i = 0; i < records.Length; i++)
        {
            // Read again here, so each record holds its final values.
            records[i] = clientsInfo[changed[i]];
        }
        RpcOnClientsChange(records);
    }

    /// <summary>
    /// A client without an entry gets the default, whose zero modifiers leave the factor at 1.
    /// </summary>
    private ClientShip ModifiersOf(int connectionId) =>
        shipSetsInfo.TryGetValue(connectionId.ToString(CultureInfo.InvariantCulture), out var mods) ? mods : default;

    /// <summary>
    /// Goes through the properties so that the dirty bits are set; a group other than 1 or 2 counts
    /// for neither team.
    /// </summary>
    private void AddTeamKills(int group, int delta)
    {
        if (group == 1)
        {
            firstTeamKills += delta;
        }
        else if (group == 2)
        {
            secondTeamKills += delta;
        }
    }

    /// <summary>
    /// Can return false with key already set, when the ship has an identity but no record.
    /// </summary>
    private bool TryRecordOf(SpaceObject ship, out UInt128 key, out ClientInfo info)
    {
        info = default;
        key = default;
        var identity = ship.GetComponent<OlderNetworkIdentity>();
        if (identity is null)
        {
            return false;
        }
        key = identity.assetId;
        return clientsInfo.TryGetValue(key, out info);
    }

    private bool TryRecordOfShipId(int shipId, out UInt128 key, out ClientInfo info)
    {
        foreach (var ship in SpaceObject.spaceObjects.Values)
        {
            // The id in a hit is compared with the ship's netId, not its assetId; the first match
            // decides, even if it has no record.
            if (ship && ship.GetComponent<OlderNetworkIdentity>() is { } identity && identity.netId == unchecked((uint)shipId))
            {
                return TryRecordOf(ship, out key, out info);
            }
        }
        key = default;
        info = default;
        return false;
    }

    /// <summary>
    /// Keeps the order of first change and prevents sending a record twice, as when the killer is
    /// also among the attackers.
    /// </summary>
    private static void AddOnce(List<UInt128> keys, UInt128 key)
    {
        if (!keys.Contains(key))
        {
            keys.Add(key);
        }
    }
}
