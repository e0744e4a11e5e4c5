namespace Kovarin.UI;

/// <summary>
/// The content handed to a view. A persistent content stays until it is closed; any other closes itself after
/// the view's display time.
/// </summary>
public readonly record struct PopupData(string? TextContent, PopupContentType PanelType, bool IsPersistant);
