/*
 * Runs a behaviour's callbacks as its object is activated, deactivated or destroyed. State lets
 * Awake run only once, and EnableCalled tells whether OnDisable is due; the enabled setter goes
 * through the same two invoke methods. Activation runs Awake before OnEnable, while destruction
 * runs OnDisable, stops routines, then runs OnDestroy.
 */
namespace Velthornix.Engine.Core;

public abstract partial class Behaviour
{
    internal override void ActivateAwake()
    {
        if (State != LifecycleState.Created)
        {
            return;
        }
        State = LifecycleState.Awake;
        World.Invoke(this, static b => b.Awake(), "Awake");
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            if (State == LifecycleState.Created)
            {
                ActivateAwake();
                // Awake may have deactivated the object or disabled this behaviour.
                if (IsDestroyed || !gameObject.activeInHierarchy)
                {
                    return;
                }
            }
            // If Awake switched enabled off and on, the setter has already called OnEnable;
            // EnableCalled prevents a second call here.
            if (_enabled && !EnableCalled && State == LifecycleState.Awake)
            {
                InvokeEnable();
            }
        }
        else
        {
            if (EnableCalled)
            {
                InvokeDisable();
            }
            // Deactivating an object stops the routines of its behaviours.
            World.Routines.StopAll(this);
        }
    }

    private void InvokeEnable()
    {
        // Set before the callback because isActiveAndEnabled reads it: AudioSource.OnEnable may
        // call Play, which refuses a source that is not enabled.
        EnableCalled = true;
        if (!Started)
        {
            World.QueueStart(this);
        }
        World.Invoke(this, static b => b.OnEnable(), "OnEnable");
    }

    private void InvokeDisable()
    {
        EnableCalled = false;
        World.Invoke(this, static b => b.OnDisable(), "OnDisable");
    }

    internal override void OnDestroyedInternal()
    {
        var world = World;
        if (EnableCalled)
        {
            InvokeDisable();
        }
        world.Routines.StopAll(this);
        // A behaviour still in Created never ran Awake, so it gets no OnDestroy.
        if (State is LifecycleState.Awake or LifecycleState.DestroyPending)
        {
            world.Invoke(this, static b => b.OnDestroy(), "OnDestroy");
        }
        State = LifecycleState.Destroyed;
    }
}
