/*
 * Gathers parameters and layers while a controller is built, and answers lookups by parameter
 * name. The parameter methods all end in one private method that keeps the list and the name index
 * in step and returns the controller, so calls can be chained. Entries are only appended, so a
 * position stays valid, and Animator uses it to index its own value arrays. Those arrays are sized
 * when an animator binds, so parameters must be declared before that or before a Rebind.
 */
namespace Engine;

/// <summary>
/// The description an <see cref="Animator"/> plays: parameters with their defaults and layers of state machines.
/// Built once in code and then shared by any number of animators; an animator reads it when it binds it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        // Present from the start, so BaseLayer can read position 0 without a check.
        _layers.Add(new AnimatorControllerLayer(this, "Base Layer"));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public AnimatorControllerLayer BaseLayer => _layers[0];

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorControllerLayer(this, name);
        _layers.Add(layer);
        return layer;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        Add(new AnimatorParameter(name, AnimatorParameterKind.Bool, 0f, 0, defaultValue));

    public AnimatorController AddInt(string name, int defaultValue = 0) =>
        Add(new AnimatorParameter(name, AnimatorParameterKind.Int, 0f, defaultValue, false));

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        Add(new AnimatorParameter(name, AnimatorParameterKind.Float, defaultValue, 0, false));

    /// <summary>Declares a one-shot signal (a trigger).</summary>
    public AnimatorController AddSignal(string name) =>
        Add(new AnimatorParameter(name, AnimatorParameterKind.Signal, 0f, 0, false));

    public AnimatorParameter? FindParameter(string? name) =>
        name is not null && _parameterIndex.TryGetValue(name, out int i) ? _parameters[i] : null;

    internal int IndexOfParameter(string? name) =>
        name is not null && _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    private AnimatorController Add(AnimatorParameter parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
        // The count before the append is the new position: the first parameter gets 0, the second
        // 1. Names are unique across kinds, and a duplicate throws before the list changes.
        if (!_parameterIndex.TryAdd(parameter.Name, _parameters.Count))
        {
            throw new ArgumentException($"Controller '{Name}' already declares a parameter '{parameter.Name}'.", nameof(parameter));
        }
        _parameters.Add(parameter);
        return this;
    }
}
