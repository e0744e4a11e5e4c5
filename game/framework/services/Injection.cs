namespace Kovarin.Service;

/// <summary>
/// Marks a member whose value a provider writes at the end of every frame once the attribute reports ready.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public abstract class Injection : Attribute
{
    /// <summary>Write the member once only, then drop it.</summary>
    public bool InjectOnce { get; set; }

    /// <summary>The value may be written; set by the value provider.</summary>
    public bool IsReady { get; set; }

    /// <summary>Set when a once-only value has been written.</summary>
    public bool IsDone { get; set; }

    /// <summary>The value to write; reading it marks a once-only attribute done.</summary>
    public object? Value
    {
        get
        {
            if (InjectOnce) IsDone = true;
            return Execute();
        }
    }

    public abstract object? Execute();
}
