namespace Kovarin;

/// <summary>The player controller's pit inputs, which the pit button's events call.</summary>
public interface IPitInput
{
    void Input_Race_PitOpen();

    void Input_Race_PitClose();
}
