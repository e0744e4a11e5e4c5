using System.Reflection;

namespace Kovarin.Service;

public partial class InjectionService
{
    /// <summary>One marked member: its owner (none for a static member of a static class), the member and its attribute.</summary>
    public sealed record Reference(object? Source, MemberInfo Member, Injection Injection);
}
