using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes its fixed steps and updates into a shared list; can be made to throw in its fixed step.</summary>
internal sealed class FixedStepper : Behaviour
{
    public List<string> Log { get; set; } = new();

    public string Label { get; set; } = "";

    public bool Throw { get; set; }

    public int FixedSteps { get; private set; }

    protected internal override void Start() => Log.Add(Label + ".Start");

    protected internal override void FixedUpdate()
    {
        FixedSteps++;
        Log.Add(Label + ".Fixed");
        if (Throw) throw new InvalidOperationException("fixed step failed");
    }

    protected internal override void Update() => Log.Add(Label + ".Update");
}
