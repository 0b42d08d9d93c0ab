namespace PatrolDrive.Engine.Core;

/// <summary>
/// A component with lifecycle reactions. The runtime calls them in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active (after a scene or clone is fully built);</item>
/// <item><c>OnEnable</c> each time the component becomes enabled on an active object;</item>
/// <item><c>Start</c> once, before its first <c>FixedUpdate</c> or <c>Update</c>;</item>
/// <item>per frame: <c>FixedUpdate</c> for each fixed step (0.02 s of scaled time), then trigger and collision
/// reactions, then <c>Update</c>, due timed calls and routines, <c>LateUpdate</c>, and <c>OnGUI</c> while the GUI is drawn;</item>
/// <item><c>OnDisable</c> when disabled or deactivated, <c>OnDestroy</c> once when removed.</item>
/// </list>
/// Disabled components and components on inactive objects get no per-frame, physics-step or GUI calls. Among the
/// behaviours that get a call, the order is the order in which they were created. A class takes part only in the
/// per-frame passes whose method it overrides, so a behaviour without an Update costs nothing in the Update pass.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled, inFrameList;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// Runs <see cref="Start"/> again before the behaviour's next FixedUpdate or Update, as for a new copy: for an
    /// object that was kept out of play and is put back. Nothing for one that has not started yet.
    /// </summary>
    public void StartAgain() => Runtime.Current?.StartAgain(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Contact and trigger reactions, raised after each physics step.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    // Timed calls by method name and routines.
    public void Invoke(string methodName, float delay) => Runtime.Current.Scheduler.Invoke(this, methodName, delay);

    public Routine StartCoroutine(System.Collections.IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);
    public void StopCoroutine(Routine routine) => Runtime.Current.Scheduler.Stop(routine);
    public void StopAllCoroutines() => Runtime.Current.Scheduler.StopAll(this);
}
