namespace Kovarin.Native;

/// <summary>The prompt's presentation of each permission it may be asked to show.</summary>
public sealed class PermissionDict : Dictionary<NativePermission.PermissionTypes, PermissionSetting>
{
}
