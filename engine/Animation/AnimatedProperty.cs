namespace Engine;

/// <summary>
/// One animated member of one object, shared by every clip that drives it on the same animated object. Clips
/// add weighted values per component during a step; <see cref="Flush"/> writes the blend: where the weights
/// reach 1 their weighted mean, below 1 the rest of the weight keeps the member's current value.
/// </summary>
internal sealed class AnimatedProperty
{
    private const float FullWeight = 0.9999f;

    private readonly object _target;
    private readonly Func<Vector4> _read;
    private readonly Action<Vector4> _write;
    private readonly float[] _sum = new float[4];
    private readonly float[] _weight = new float[4];

    public AnimatedProperty(object target, Func<Vector4> read, Action<Vector4> write, int componentCount)
    {
        _target = target;
        _read = read;
        _write = write;
        ComponentCount = componentCount;
    }

    public int ComponentCount { get; }

    /// <summary>Set while values wait for <see cref="Flush"/>.</summary>
    public bool Pending { get; private set; }

    public AnimatedProperties? Owner { get; init; }

    public void Add(int component, float value, float weight)
    {
        if (!Pending)
        {
            Pending = true;
            Owner?.MarkPending(this);
        }
        _sum[component] += value * weight;
        _weight[component] += weight;
    }

    /// <summary>Drops the values added in this step.</summary>
    public void Clear()
    {
        Pending = false;
        Array.Clear(_sum);
        Array.Clear(_weight);
    }

    public void Flush()
    {
        Pending = false;
        try
        {
            if (_target is EngineObject { IsDestroyed: true }) return;
            var current = _read();
            for (int c = 0; c < 4; c++)
            {
                float w = _weight[c];
                if (w <= 0f) continue;
                current[c] = w >= FullWeight ? _sum[c] / w : _sum[c] + (1f - w) * current[c];
            }
            _write(current);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            Array.Clear(_sum);
            Array.Clear(_weight);
        }
    }
}
