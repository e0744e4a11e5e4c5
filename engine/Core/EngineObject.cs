using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. Destruction is requested with <see cref="Destroy"/> and carried
/// out at the end of the frame; until then the object is still usable, afterwards <see cref="IsDestroyed"/> is true.
/// Test liveness with <see cref="IsAlive"/> (or the <c>Alive()</c> extension), never with <c>== null</c>.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has really gone (end of the frame in which it was destroyed).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a destruction request until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>Requests destruction at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        EngineRuntime.RequestDestroy(target, delay);
    }

    /// <summary>Destroys at once. Meant for tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        EngineRuntime.DestroyNow(target);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? target) => target is not null && !target.IsDestroyed;
}
