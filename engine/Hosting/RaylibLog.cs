using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Hosting;

using Color = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

/// <summary>Keeps Raylib's own log to warnings and errors and sends it through <see cref="Debug"/>.</summary>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 1024;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = "raylib: " + Format(format, args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Debug.LogError(text);
                    break;
                case TraceLogLevel.Warning:
                    Debug.LogWarning(text);
                    break;
                default:
                    Debug.Log(text);
                    break;
            }
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        byte* buffer = stackalloc byte[BufferSize];
        try
        {
            // On x86-64 Linux a va_list argument is passed as a pointer, so it can be handed on as it came.
            int written = vsnprintf(buffer, BufferSize, format, args);
            if (written >= 0) return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? string.Empty;
    }

    [DllImport("libc.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
