using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Ships;

/// <summary>
/// The kits of a battle ship: whether one may be used now, spending one of the pilot's on the backend, and the
/// effects that run on every copy of the ship once a kit is used.
/// </summary>
/// <remarks>
/// Main thread only. A kit of the local player's ship is spent on the backend first; only when the backend has taken
/// it does the caller's <c>spent</c> run (the broadcast of the use, voice and analytics). A failed spend applies
/// nothing, is logged, and frees the manager for the next try. A ship that isn't the local player's (a bot) uses no
/// kit of the pilot's profile.
/// </remarks>
public class ConsumablesManager : Behaviour, IShipConsumables
{
    private static readonly Logger s_log = Log.For<ConsumablesManager>();

    /// <summary>The ship; the fighter on the same object when not set.</summary>
    public SpaceShipFighter? spaceShip;

    /// <summary>The kit kinds the ship carries; one of each is added when the component starts.</summary>
    public List<ConsumableReference> consumables = [];

    /// <summary>The kits running or reloading.</summary>
    public List<ConsumableEffect> effects = [];

    /// <summary>A spend request is under way.</summary>
    public bool waitingForResponse;

    /// <summary>Fills the ship from the same object.</summary>
    protected override void Awake()
    {
        if (!spaceShip)
        {
            spaceShip = GetComponent<SpaceShipFighter>();
        }
    }

    /// <summary>Adds a repair and a shield-charge reference.</summary>
    protected override void Start()
    {
        consumables.Add(new ConsumableReference(ConsumableType.Repair));
        consumables.Add(new ConsumableReference(ConsumableType.ShieldCharge));
    }

    /// <summary>
    /// False while a spend request is under way, when the local player's profile holds no kit of
    /// <paramref name="type"/>, and while a kit of that kind runs or reloads.
    /// </summary>
    public bool CanUseConsumable(ConsumableType type)
    {
        if (waitingForResponse)
        {
            return false;
        }
        if (IsLocalPlayers() && type.GetCount() <= 0)
        {
            return false;
        }
        return GetConsumableEffect(type) is null;
    }

    /// <summary>
    /// Spends a kit of <paramref name="type"/> when one may be used: for the local player's ship the backend spends
    /// one of the profile's and the answer updates the profile's kits; <paramref name="spent"/> runs only then. For
    /// another ship <paramref name="spent"/> runs at once. False when the kit may not be used now.
    /// </summary>
    public bool SpendConsumable(ConsumableType type, Action? spent)
    {
        if (!CanUseConsumable(type) || !Carries(type))
        {
            return false;
        }
        if (!IsLocalPlayers())
        {
            spent?.Invoke();
            return true;
        }
        string product = type.GetDBName();
        waitingForResponse = true;
        void Failed(string reason)
        {
            waitingForResponse = false;
            s_log.Warning($"Spending a {product} failed: {reason}");
        }
        try
        {
            BackendManager.SpendConsumables(product, error => Failed(error.Message), character =>
            {
                waitingForResponse = false;
                BackendManager.UpdateProfileData(character, true);
                if (this)
                {
                    spent?.Invoke();
                }
            });
        }
        catch (InvalidOperationException e)
        {
            // No backend to ask (outside the game's composition): nothing is spent.
            Failed(e.Message);
            return false;
        }
        return true;
    }

    /// <summary>Starts a kit of <paramref name="type"/> (0 repair, 1 shield charge) on this copy of the ship.</summary>
    public void UseConsumable(int type) => UseConsumable((ConsumableType)type);

    /// <summary>Starts a kit of <paramref name="type"/> on this copy of the ship; other values are ignored.</summary>
    public void UseConsumable(ConsumableType type)
    {
        if (type is not (ConsumableType.Repair or ConsumableType.ShieldCharge))
        {
            s_log.Error("Unknown consumbale type");
            return;
        }
        effects.Add(new ConsumableEffect(spaceShip, type, type.GetDurationTime(), type.GetReloadTime()));
    }

    /// <summary>The first effect of <paramref name="type"/>, or none.</summary>
    public ConsumableEffect? GetConsumableEffect(ConsumableType type)
    {
        foreach (var effect in effects)
        {
            if (effect.GetConsumableType() == type)
            {
                return effect;
            }
        }
        return null;
    }

    /// <summary>Advances every effect, then drops those that have run out and reloaded.</summary>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        bool released = false;
        foreach (var effect in effects)
        {
            effect.Update(dt);
            released |= effect.IsReleased();
        }
        if (!released)
        {
            return;
        }
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            if (effects[i].IsReleased())
            {
                effects.RemoveAt(i);
            }
        }
    }

    private bool Carries(ConsumableType type)
    {
        foreach (var reference in consumables)
        {
            if (reference.GetConsumableType() == type)
            {
                return true;
            }
        }
        return false;
    }

    private bool IsLocalPlayers() => spaceShip && spaceShip!.GetShipNetworkBehaviour().isLocalPlayer;
}
