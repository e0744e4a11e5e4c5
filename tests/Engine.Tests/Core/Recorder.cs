/*
 * Appends a line made of Label and the callback's name to Log, so recorders that are given the
 * same list show the order of callbacks across objects.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes each callback it receives into a shared list.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Log { get; set; } = new();

    public string Label { get; set; } = "";

    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => Log.Add(Label + ".Awake");

    protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");

    protected internal override void Start() => Log.Add(Label + ".Start");

    protected internal override void Update()
    {
        Log.Add(Label + ".Update");
        // Runs after the line is logged, so anything the hook adds to the list follows this
        // Update.
        OnUpdate?.Invoke();
    }

    protected internal override void LateUpdate() => Log.Add(Label + ".LateUpdate");

    protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Log.Add(Label + ".OnDestroy");

    /// <summary>
    /// A bool prints as True or False, giving for example A.Pause(True).
    /// </summary>
    public override void OnApplicationPause(bool pause) => Log.Add(Label + ".Pause(" + pause + ")");

    public override void OnApplicationFocus(bool focus) => Log.Add(Label + ".Focus(" + focus + ")");
}
