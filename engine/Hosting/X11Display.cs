using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>Whether the X display named by DISPLAY answers, asked of libX11 before Raylib tries (it crashes when it cannot).</summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>True when the display opens, or when libX11 is not there to ask (Raylib then says what it finds).</summary>
    public static bool CanOpen(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
