namespace Kovarin;

/// <summary>A car picture's pit indicator: a material value the pause panel sets to 1 while the car is in its pit.</summary>
public interface IPitIndicator
{
    float Value { get; set; }
}
