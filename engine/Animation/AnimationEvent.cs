namespace Engine;

/// <summary>
/// A call a clip makes when playback passes <see cref="Time"/>: the method named <see cref="FunctionName"/> on the
/// behaviours of the animated object, with no argument or one of the parameters below chosen by the method's
/// parameter type (float, int, string, an object type, or the event itself).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string? StringParameter { get; init; }

    public object? ObjectParameter { get; init; }
}
