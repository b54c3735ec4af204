using Mergefield.Engine.Physics;
using Mergefield.Engine.Timing;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. Override only what is needed:
/// Awake (once, when the object is first active), OnEnable, Start (before the first Update),
/// Update, LateUpdate, OnDisable, OnDestroy; and the physics and press notifications.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;


    internal bool Awoken;
    internal bool Started;
    internal bool EnabledNotified;
    internal long RegistrationSerial;
    internal BehaviourHooks.Hook Hooks;
    /// <summary>Place in the Update loop, or -1 (see <see cref="Lifecycle.SetUpdateResting"/>).</summary>
    internal int UpdaterIndex = -1;
    /// <summary>Place in the LateUpdate loop, or -1.</summary>
    internal int LateUpdaterIndex = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive) GameObject.World.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>The primary pointer button went down over one of this object's colliders.</summary>
    protected internal virtual void OnPointerPressed() { }

    /// <summary>Starts a step-wise routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts a routine nobody will stop or wait on by itself; it still stops with its object.</summary>
    public void RunCoroutine(System.Collections.IEnumerator routine) => World.Routines.Run(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Routines.StopAll(this);
}
