namespace Kovarin.Service;

/// <summary>What the track service asks of the firmware road: whether a new firmware version is to be taken. The connection service is the real one.</summary>
public interface IFirmwareCheck
{
    /// <summary>The next firmware version the track reports replaces the one taken before.</summary>
    bool NeedsFirmwareCheck { get; }
}
