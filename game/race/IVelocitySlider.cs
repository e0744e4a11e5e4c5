namespace Kovarin;

/// <summary>The bench panel's velocity slider: the value it is set to.</summary>
public interface IVelocitySlider
{
    float Value { get; }
}
