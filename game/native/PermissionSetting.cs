using Engine.UI;

namespace Kovarin.Native;

/// <summary>How the prompt presents one permission: title and body keys, an icon, and the text shown as written once it is refused for good.</summary>
public sealed record PermissionSetting
{
    public string Title { get; init; } = string.Empty;

    public string Body { get; init; } = string.Empty;

    public Sprite? Icon { get; init; }

    public string Denied { get; init; } = string.Empty;
}
