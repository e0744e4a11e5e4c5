namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds this object's parameter values and runs each
/// layer's state machine once per frame, after routines and before late update. The default state of each layer
/// is entered at the first step after the object becomes active. Reading or writing a parameter the controller
/// does not declare logs a warning and reads as the default; it never throws.
/// </summary>
public sealed class Animator : Behaviour, IAnimatedBehaviour
{
    private static readonly AnimatorLayerPlayer[] NoLayers = [];

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorLayerPlayer[] _layers = NoLayers;
    private bool[] _bools = [];
    private int[] _ints = [];
    private float[] _floats = [];
    private bool _warnedNoController;
    private AnimatedProperties? _clips;

    /// <summary>Setting a controller leaves the states of the old one and starts the new one from its defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            CloseLayers();
            _controller = value;
            Bind();
        }
    }

    public bool HasController => _controller is not null;

    /// <summary>False until the object has been active with this animator enabled.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Multiplies the frame time the state machines advance by.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Length;

    /// <summary>The members the clips of this animator drive, and the events they have passed.</summary>
    internal AnimatedProperties Clips => _clips ??= new AnimatedProperties(GameObject);

    /// <summary>A stable hash of a state name or path.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return unchecked((int)hash);
    }

    protected internal override void OnEnable() => IsInitialized = true;

    // Disabling keeps parameter values and the current states: the machines resume where they were.

    void IAnimatedBehaviour.AnimationStep()
    {
        var layers = _layers;
        float delta = Time.DeltaTime * Speed;
        foreach (var layer in layers)
        {
            if (layer.Closed) return;
            // Each layer's values are written before the next layer samples, so a later layer overrides.
            try { layer.Step(delta); }
            finally { _clips?.Apply(); }
        }
    }

    /// <summary>
    /// Leaves every active state, resets all parameters to their defaults and restarts from the default states;
    /// clips are bound again to the objects as they are now.
    /// </summary>
    public void Rebind()
    {
        CloseLayers();
        Bind();
    }

    public bool IsParameterDeclared(string name) => _controller?.FindParameter(name) is not null;

    public bool GetBool(string name)
    {
        int i = Lookup(name, AnimatorParameterKind.Bool);
        return i >= 0 && _bools[i];
    }

    public void SetBool(string name, bool value)
    {
        int i = Lookup(name, AnimatorParameterKind.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Lookup(name, AnimatorParameterKind.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Lookup(name, AnimatorParameterKind.Int);
        if (i >= 0) _ints[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Lookup(name, AnimatorParameterKind.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Lookup(name, AnimatorParameterKind.Float);
        if (i >= 0) _floats[i] = value;
    }

    /// <summary>Sets a one-shot signal; it stays set until a transition that reads it is taken or it is reset.</summary>
    public void SetSignal(string name)
    {
        int i = Lookup(name, AnimatorParameterKind.Signal);
        if (i >= 0) _bools[i] = true;
    }

    public void ResetSignal(string name)
    {
        int i = Lookup(name, AnimatorParameterKind.Signal);
        if (i >= 0) _bools[i] = false;
    }

    public void SetTrigger(string name) => SetSignal(name);

    public void ResetTrigger(string name) => ResetSignal(name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        LayerAt(layerIndex)?.CurrentInfo ?? default;

    /// <summary>The state a running transition goes to; an empty info when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        LayerAt(layerIndex)?.NextInfo ?? default;

    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex)?.InTransition ?? false;

    /// <summary>Switches the layer to the named state at its next step, leaving the active states.</summary>
    public void Play(string stateName, int layer = 0)
    {
        var player = LayerAt(layer);
        if (player is null) return;
        var state = player.Layer.FindState(stateName);
        if (state is null)
        {
            Debug.LogWarning($"Animator.Play: state '{stateName}' could not be found in layer '{player.Layer.Name}'. (object '{Name}')");
            return;
        }
        player.PendingPlay = state;
    }

    internal bool ConditionHolds(AnimatorCondition condition)
    {
        int i = _controller!.IndexOfParameter(condition.Parameter);
        if (i < 0) return false;
        var kind = _controller.Parameters[i].Kind;
        float value = kind switch
        {
            AnimatorParameterKind.Int => _ints[i],
            AnimatorParameterKind.Float => _floats[i],
            _ => _bools[i] ? 1f : 0f,
        };
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            _ => value != condition.Threshold,
        };
    }

    internal void ConsumeSignals(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
        {
            int i = _controller!.IndexOfParameter(c.Parameter);
            if (i >= 0 && _controller.Parameters[i].Kind == AnimatorParameterKind.Signal) _bools[i] = false;
        }
    }

    private void Bind()
    {
        _clips?.Reset();
        _warned.Clear();
        _warnedNoController = false;
        if (_controller is null)
        {
            _layers = NoLayers;
            _bools = [];
            _ints = [];
            _floats = [];
            return;
        }
        var parameters = _controller.Parameters;
        _bools = new bool[parameters.Count];
        _ints = new int[parameters.Count];
        _floats = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            _bools[i] = parameters[i].DefaultBool;
            _ints[i] = parameters[i].DefaultInt;
            _floats[i] = parameters[i].DefaultFloat;
        }
        var layers = new AnimatorLayerPlayer[_controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new AnimatorLayerPlayer(this, _controller.Layers[i], i);
        _layers = layers;
    }

    private void CloseLayers()
    {
        var layers = _layers;
        _layers = NoLayers;
        foreach (var layer in layers) layer.Close();
    }

    private AnimatorLayerPlayer? LayerAt(int index)
    {
        if (index >= 0 && index < _layers.Length) return _layers[index];
        if (_controller is null) WarnNoController();
        else Debug.LogWarning($"Animator: invalid layer index {index}. (object '{Name}')");
        return null;
    }

    private int Lookup(string name, AnimatorParameterKind wanted)
    {
        if (_controller is null)
        {
            WarnNoController();
            return -1;
        }
        int i = _controller.IndexOfParameter(name);
        if (i < 0)
        {
            WarnOnce(name, $"Parameter '{name}' does not exist. (object '{Name}')");
            return -1;
        }
        var kind = _controller.Parameters[i].Kind;
        bool fits = kind == wanted || (wanted == AnimatorParameterKind.Bool && kind == AnimatorParameterKind.Signal);
        if (fits) return i;
        WarnOnce(name, $"Parameter '{name}' is a {kind} parameter, not a {wanted}. (object '{Name}')");
        return -1;
    }

    private void WarnOnce(string? name, string message)
    {
        // Once per parameter and controller, so a per-frame mirror of a missing bool does not flood the log.
        if (_warned.Add(name ?? string.Empty)) Debug.LogWarning(message);
    }

    private void WarnNoController()
    {
        if (_warnedNoController) return;
        _warnedNoController = true;
        Debug.LogWarning($"Animator on '{Name}' has no controller.");
    }
}
