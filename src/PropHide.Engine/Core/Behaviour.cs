using System.Collections;

namespace PropHide.Engine;

/// <summary>
/// A component with a lifecycle: Awake once when first active, OnEnable/OnDisable on every
/// activation change, Start once before the first Update, Update/LateUpdate every frame,
/// OnDestroy when destroyed. Owns the timed routines it starts.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool enableNotified;
    internal bool started;
    internal bool startQueued;
    internal BehaviourHooks hooks;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.scene.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.scene.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine reusing <paramref name="previous"/>, a handle of this behaviour that has
    /// finished or been stopped (otherwise a new handle is made, as StartRoutine does).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine previous) => gameObject.scene.Routines.Start(this, routine, previous);

    public void StopRoutine(Routine routine) => routine?.Stop();

    public void StopAllRoutines() => gameObject?.scene.Routines.StopAll(this);
}
