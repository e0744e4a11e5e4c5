using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. GLFW unloads them when a window
/// closes; a later window in the same process then loads them at new addresses while Raylib may still call
/// through pointers to the old ones, which crashes in the next window's set-up.
/// </summary>
internal static class GlLibraries
{
    private static readonly string[] Names =
        ["libGL.so.1", "libGLX.so.0", "libGLdispatch.so.0", "libGLX_mesa.so.0", "libglapi.so.0", "libEGL.so.1"];

    private static readonly List<IntPtr> Handles = [];

    public static void Pin()
    {
        if (!OperatingSystem.IsLinux() || Handles.Count > 0) return;
        foreach (string name in Names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr handle)) Handles.Add(handle);
        }
    }
}
