using Engine;

namespace Engine.Tests.Animation;

/// <summary>A component with animatable members that records the animation events it receives.</summary>
internal sealed class ClipsProbe : Behaviour
{
    public float Alpha = 1f;

    public Color Tint { get; set; } = Color.White;

    public List<string> Calls { get; } = new();

    private void OnHit(float value) => Calls.Add($"hit {value} @{Engine.Time.TimeSinceStart}");

    private void OnCount(int value) => Calls.Add($"count {value}");

    public void OnLabel(string? value) => Calls.Add($"label {value}");

    public void OnPing() => Calls.Add("ping");
}
