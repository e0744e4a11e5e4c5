namespace Kovarin;

/// <summary>Whether this phone is the LAN host. A phone playing alone counts as the host.</summary>
internal static class HostRole
{
    public static Func<bool> IsHost { get; set; } = static () => true;
}
