namespace Kovarin.Service;

/// <summary>Sets one animator parameter when its state is entered; the value stays after the state is left.</summary>
public abstract class SetParameter : ExecuteCommand
{
    public string Name { get; set; } = "Parameter";

    protected sealed override void Execute() => Set();

    protected abstract void Set();
}
