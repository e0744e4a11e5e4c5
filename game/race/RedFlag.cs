namespace Kovarin;

/// <summary>A warning about a car that the track cannot report itself; travels as its number.</summary>
public enum RedFlag
{
    /// <summary>No flag; never stored in a flag list.</summary>
    None = 0,

    /// <summary>Yellow flag: the current lap has lasted more than twice the last one.</summary>
    CarMightBeOffTrack = 1,

    /// <summary>Red flag: the current lap has lasted more than eight times the last one.</summary>
    CarOffTrack = 2,

    /// <summary>The car passed a lap with its pit gate down and did not arrive in its pit.</summary>
    CarPittedNotCharging = 3,
}
