using Platform.Java;
using Platform.TrackSim;

namespace Platform.Ble;

/// <summary>
/// The toy's BLE plug-in on the desktop: its Java class names, and the one central every bridge object talks
/// to. By default that central stands in front of a simulated track on the wall clock with a fixed seed; tests
/// and tools put in their own with <see cref="Use"/>.
/// </summary>
public static class BlePlugin
{
    public const string BridgeClassName = "com.vorn.orlund.blehelperlibrary.VornBleBridge";
    public const string DataClassName = "com.vorn.orlund.blehelperlibrary.vorn.VornData";
    public const string CallbackInterface = VornBleCallbacks.InterfaceName;

    /// <summary>Seed of the default track, so the desktop race is the same from run to run.</summary>
    public const int DefaultSeed = 1;

    private static readonly object Gate = new();
    private static BleCentral? _central;

    /// <summary>The central the bridge objects use, made on first use.</summary>
    public static BleCentral Central
    {
        get
        {
            lock (Gate) return _central ??= new BleCentral(new SimulatedTrack(new RealSimClock(), DefaultSeed));
        }
    }

    /// <summary>The simulated track behind the plug-in (fault injection from debug views and tests).</summary>
    public static SimulatedTrack Track => Central.Track;

    /// <summary>Makes the plug-in's bridge and data classes reachable through the Java bridge. Calling it again is harmless.</summary>
    public static void Register()
    {
        JavaClassRegistry.Register<VornBleBridge>(BridgeClassName);
        JavaClassRegistry.Register<BleData>(DataClassName);
    }

    /// <summary>Puts <paramref name="central"/> behind bridge objects made from now on, and stops the one before.</summary>
    public static void Use(BleCentral central)
    {
        ArgumentNullException.ThrowIfNull(central);
        BleCentral? old;
        lock (Gate)
        {
            old = _central;
            _central = central;
        }
        if (old is not null && !ReferenceEquals(old, central)) old.Dispose();
    }
}
