namespace Kovarin.Utils;

/// <summary>
/// A damped spring pulling <see cref="Position"/> towards <see cref="Target"/>; stepped once per frame by its
/// owner. Only <see cref="Velocity"/> carries from one <see cref="MoveTowards"/> to the next.
/// </summary>
[Serializable]
public abstract class Spring<T> where T : struct
{
    public float SpringFactor;
    public float DampingFactor;
    public T Target;
    public T Velocity;
    public T Position;

    protected Spring()
    {
        SpringFactor = 10f;
        DampingFactor = 6f;
    }

    /// <summary>Advances the spring by one frame.</summary>
    protected abstract void Integrate();

    /// <summary>Takes over <paramref name="position"/> (the current value of what the spring drives), steps one frame towards <paramref name="target"/>.</summary>
    public T MoveTowards(T position, T target)
    {
        Position = position;
        Target = target;
        Integrate();
        return Position;
    }

    /// <summary>Back to rest at zero; the target and the factors stay.</summary>
    public void Clear()
    {
        Velocity = default;
        Position = default;
    }
}
