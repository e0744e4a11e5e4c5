using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag, the engine's callbacks and routines. The engine calls, in this order:
/// <see cref="Awake"/> (once, when first active), <see cref="OnEnable"/>, <see cref="Start"/> (before the first
/// update), then each frame <see cref="FixedUpdate"/> (zero or more times, at the fixed rate), <see cref="Update"/>
/// and <see cref="LateUpdate"/>; <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/> on the way out. An exception in any of them is logged and stops only that call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EngineRuntime.BehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Awakened && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Awakened { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True while OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledCalled { get; set; }

    internal int UpdateOrder { get; set; }

    internal bool HasFixedUpdate { get; set; }

    internal bool HasUpdate { get; set; }

    internal bool HasLateUpdate { get; set; }

    internal bool InUpdateList { get; set; }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    /// <summary>Called once per step of <see cref="Time.FixedDeltaTime"/> seconds of game time, before Update.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// The application went to the background (true) or came back (false). On the desktop: the window was
    /// minimised or restored. Public, as the engine's other message-style callbacks are to their callers' tests.
    /// </summary>
    public virtual void OnApplicationPause(bool pause)
    {
    }

    /// <summary>The application lost (false) or regained (true) the focus. On the desktop: the window's input focus.</summary>
    public virtual void OnApplicationFocus(bool focus)
    {
    }

    /// <summary>
    /// Starts a routine owned by this behaviour. Its first step runs inside this call. The routine stops when
    /// the object is deactivated or destroyed. Returns null (and logs) when the object is inactive.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{Name}' is inactive!");
            return null;
        }
        return EngineRuntime.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine) => EngineRuntime.Routines.StopByEnumerator(this, routine);

    public void StopAllCoroutines() => EngineRuntime.Routines.StopOwnedBy(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => EngineRuntime.Invokes.Add(this, methodName, time, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be positive.");
        EngineRuntime.Invokes.Add(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => EngineRuntime.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineRuntime.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => EngineRuntime.Invokes.IsInvoking(this, methodName);
}
