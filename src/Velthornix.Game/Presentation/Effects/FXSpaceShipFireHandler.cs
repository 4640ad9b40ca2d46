using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The ship's on-board fire: a pooled "fxs/ship-fire" parented to the ship while the fire burns, handed back when
/// it ends or, at the latest, <see cref="ReturnAfter"/> seconds after it started. The ship shows one fire effect at a time.
/// </summary>
public class FXSpaceShipFireHandler : Behaviour
{
    /// <summary>The pooled fire effect.</summary>
    public const string ShipFire = "fxs/ship-fire";

    /// <summary>Seconds after which the return timer hands the effect back.</summary>
    public const float ReturnAfter = 10f;

    /// <summary>The ship the handler belongs to.</summary>
    public SpaceShip? owner;

    /// <summary>The fire effect in use.</summary>
    public GameObject? createdShipFire;

    /// <summary>The running return timer.</summary>
    public Coroutine? fireProcess;

    private SpaceShip? _subscribed;

    /// <summary>Subscribes to the owner's on-board fire event.</summary>
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponentInParent<SpaceShip>();
        }
        if (owner != null)
        {
            _subscribed = owner;
            owner.FireOnBoardEvent += OnFire;
        }
    }

    /// <summary>A stopped timer is forgotten, so the next fire starts one.</summary>
    protected override void OnDisable() => fireProcess = null;

    /// <summary>Unsubscribes and hands back an effect still shown.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.FireOnBoardEvent -= OnFire;
            _subscribed = null;
        }
        ReturnFire();
    }

    private void OnFire(bool on)
    {
        if (on)
        {
            FireOn();
        }
        else
        {
            FireOff();
        }
    }

    private void FireOn()
    {
        // One effect per ship: the one shown goes back before a new one is taken.
        ReturnFire();
        var fire = Effects.TakePooled(ShipFire);
        if (fire == null)
        {
            return;
        }
        fire.transform.position = transform.position;
        fire.transform.rotation = transform.rotation;
        if (owner != null)
        {
            fire.transform.SetParent(owner.transform, true);
        }
        createdShipFire = fire;
        if (fireProcess is null && isActiveAndEnabled)
        {
            fireProcess = StartCoroutine(ReturnLater());
        }
    }

    private void FireOff()
    {
        if (fireProcess is not null)
        {
            StopCoroutine(fireProcess);
            fireProcess = null;
        }
        ReturnFire();
    }

    private IEnumerator ReturnLater()
    {
        yield return new WaitForSeconds(ReturnAfter);
        fireProcess = null;
        ReturnFire();
    }

    private void ReturnFire()
    {
        var fire = createdShipFire;
        createdShipFire = null;
        if (fire != null && fire.transform.root == (owner != null ? owner.transform.root : fire.transform.root))
        {
            Effects.ReturnPooled(fire);
        }
    }
}
