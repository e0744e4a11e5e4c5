namespace Kovarin;

/// <summary>Infers stalled, lost and wrongly pitted cars from lap timing; only the host runs one.</summary>
public partial class RedFlagMonitor
{
}
