using System.Collections;
using Velthornix.Engine.Routines;

namespace Velthornix.Engine.Core;

/// <summary>
/// The scripted component base. The engine calls its lifecycle methods at fixed moments:
/// <c>Awake</c> inside <see cref="GameObject.AddComponent{T}"/> or instantiation of an active object,
/// <c>OnEnable</c>/<c>OnDisable</c> as the component or its object turns on and off, <c>Start</c> before the first
/// <c>Update</c>, then <c>Update</c>, <c>LateUpdate</c> and <c>FixedUpdate</c> in their frame phases, and
/// <c>OnDestroy</c> when it goes.
/// </summary>
/// <remarks>All callbacks run on the main thread, inside the frame loop.</remarks>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    private BehaviourTraits? _traits;

    /// <summary>The lifecycle stage this behaviour has reached.</summary>
    public LifecycleState State { get; internal set; } = LifecycleState.Created;

    /// <summary>True between <c>OnEnable</c> and the matching <c>OnDisable</c>.</summary>
    internal bool EnableCalled { get; set; }

    /// <summary>True once <c>Start</c> has been called.</summary>
    internal bool Started { get; set; }

    /// <summary>Which callbacks the behaviour's type overrides.</summary>
    internal BehaviourTraits Traits => _traits ??= BehaviourTraits.Of(GetType());

    /// <summary>Registration order in the world: the order of calls within a phase.</summary>
    internal long CreationOrder { get; set; }

    /// <summary>Whether the behaviour is switched on. Turning it off does not stop its routines.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            attachedObject?.World.HierarchyChanged();
            if (IsDestroyed || State < LifecycleState.Awake || !gameObject.activeInHierarchy)
            {
                return;
            }
            if (value)
            {
                InvokeEnable();
            }
            else
            {
                InvokeDisable();
            }
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => !IsDestroyed && _enabled && EnableCalled;

    /// <summary>Called once, when the behaviour first becomes part of an active object.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called whenever the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called before the first <c>Update</c> after the behaviour was first enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per frame in the update phase.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called once per frame after animation, in the late-update phase.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called once per fixed step (0.02 s of game time), before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called whenever the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the behaviour or its object is destroyed (only if it was awake).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called once before the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called after the physics step when this object's collider starts touching another.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>Called after each physics step while the contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }

    /// <summary>Called after the physics step in which the contact ended.</summary>
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    /// <summary>Called after the physics step when another collider enters this object's trigger (or the reverse).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>Called after each physics step while the other collider stays in the trigger.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }

    /// <summary>Called after the physics step in which the other collider left the trigger.</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>
    /// Starts a routine on this behaviour; its first step runs inside this call. The routine stops when
    /// stopped by its handle or when this behaviour's object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine on this behaviour as <see cref="StartCoroutine(IEnumerator)"/> does, on the finished handle
    /// <paramref name="reuse"/> of an earlier routine of this behaviour when the scheduler no longer holds it (else on a
    /// new one), so a routine restarted often makes no new handle. Only for a handle this behaviour never gave away.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(this, routine, reuse);
    }

    /// <summary>Stops a routine started on this behaviour. A null or finished handle is ignored.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || IsDestroyed)
        {
            return;
        }
        World.Routines.Stop(routine);
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllCoroutines()
    {
        if (IsDestroyed && State == LifecycleState.Destroyed)
        {
            return;
        }
        World.Routines.StopAll(this);
    }

    /// <summary>Invokes <paramref name="action"/> after <paramref name="delay"/> seconds of game time, as a routine of this behaviour.</summary>
    public Coroutine Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartCoroutine(InvokeAfter(action, delay));
    }

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
