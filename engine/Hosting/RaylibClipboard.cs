/*
 * Passes copied text straight to Raylib, which puts it on the system clipboard.
 */
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>The window's clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
