/*
 * Exercises the desktop versions of the Android plugin classes through AndroidJavaClass and
 * AndroidJavaObject, naming the Java methods by string as a caller would. The constructor
 * registers those classes before a test body looks one up. Permission denials and the configured
 * Wi-Fi name are static, so the constructor and Dispose clear them to keep one case from deciding
 * the next. Permission answers arrive through a PermissionListener on another thread, and the test
 * has to wait for them before reading the result.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Java;
using Platform.Native;

namespace Platform.Tests.Java;

public sealed class NativePlatformTests : IDisposable
{
    private const string Camera = "android.permission.CAMERA";

    public NativePlatformTests()
    {
        // xUnit builds a new instance for each test case, so this runs repeatedly in one process
        // and registration has to tolerate that.
        NativePlatform.RegisterAll();
        DesktopPermissions.Reset();
    }

    public void Dispose()
    {
        DesktopPermissions.Reset();
        // The name is static, so without this the "Garage" set by the share test would still be
        // reported to later tests.
        DesktopNativeShare.ConfiguredWifiName = null;
    }

    [Theory]
    [InlineData("es-MX")]
    [InlineData("en-US")]
    public void DeviceLanguageIsTheUiCulture(string culture)
    {
        // The culture outlives the assertion, so it is saved here and put back in the finally
        // block even when the assertion throws.
        CultureInfo before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            using var share = new AndroidJavaClass(NativePlatform.ShareClassName);
            // The whole tag is expected, region included: "es-MX" must not come back as "es".
            Assert.Equal(culture, share.CallStatic<string>("getDeviceLanguage"));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void SharePluginAnswersWithDesktopValues()
    {
        string data = Path.Combine(Path.GetTempPath(), "velquar-native-" + Guid.NewGuid().ToString("N"));
        Engine.Application.PersistentDataPath = data;
        using var share = new AndroidJavaClass(NativePlatform.ShareClassName);

        Assert.True(share.CallStatic<bool>("isSpaceAvailable", 1024));
        // Either answer passes while no name is configured, so the result does not depend on the
        // machine; once a name is set, exactly that name must come back.
        Assert.Contains(share.CallStatic<string>("getWifiName"), new[] { "LAN", "" });
        DesktopNativeShare.ConfiguredWifiName = "Garage";
        Assert.Equal("Garage", share.CallStatic<string>("getWifiName"));
        Assert.True(share.CallStatic<bool>("hasPermission", "camera"));
        // Both argument shapes, raw bytes with four arguments and a path with three, must resolve
        // to a method and answer false rather than throw.
        Assert.False(share.CallStatic<bool>("saveMedia", new byte[] { 1 }, "t", "d", "png"));
        Assert.False(share.CallStatic<bool>("saveMedia", "/etc/passwd", "t", "png"));
        share.CallStatic("openWifiSettings");
        share.CallStatic("showToast", "hi");
        // Directory.Delete throws if the directory is missing. The test never creates it
        // explicitly, so this line also relies on an earlier step having done so.
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void BroadcastSwitchIsRecordedAndMuteIsRefused()
    {
        using var broadcast = new AndroidJavaClass(NativePlatform.BroadcastClassName);
        using var audio = new AndroidJavaClass(NativePlatform.AudioClassName);

        broadcast.CallStatic("enableBroadcastReception");
        Assert.True(DesktopNativeBroadcast.IsReceptionEnabled);
        broadcast.CallStatic("disableBroadcastReception");
        Assert.False(DesktopNativeBroadcast.IsReceptionEnabled);
        Assert.False(audio.CallStatic<bool>("Mute"));
        Assert.False(audio.CallStatic<bool>("UnMute"));
    }

    [Theory]
    [InlineData(false, false, "PERMISSION_GRANTED")]
    [InlineData(true, false, "PERMISSION_DENIED")]
    [InlineData(true, true, "PERMISSION_SUPPRESSED")]
    public void PermissionRequestsAreAnsweredOnAnotherThread(bool deny, bool forGood, string expected)
    {
        // With deny false nothing is registered and forGood has no effect, which gives the
        // PERMISSION_GRANTED row; with deny true, forGood chooses between DENIED and SUPPRESSED.
        if (deny) DesktopPermissions.Deny(Camera, forGood);
        var listener = new PermissionListener();
        using var permissions = new AndroidJavaObject(NativePlatform.PermissionClassName);

        Assert.Equal(!deny, permissions.Call<bool>("isPermissionGranted", Camera));
        permissions.Call("grantPermission", Camera, listener);

        // The listener stores the message and thread id before it signals, so both may be read
        // only after this wait returns true.
        Assert.True(listener.WaitForAnswer());
        Assert.NotEqual(Environment.CurrentManagedThreadId, listener.ThreadId);
        using var json = JsonDocument.Parse(listener.Message!);
        Assert.Equal(Camera, json.RootElement.GetProperty("permission").GetString());
        Assert.Equal(expected, json.RootElement.GetProperty("grantResult").GetString());
    }

    [Fact]
    public void DeniedPermissionsComeFromTheEnvironment()
    {
        try
        {
            // The value mixes spaces around names, a ":never" suffix and a trailing comma. CAMERA
            // must come out as denied but not for good, RECORD_AUDIO as both, and Reset follows
            // the change so that the new value is used.
            Environment.SetEnvironmentVariable(DesktopPermissions.EnvironmentVariable, " android.permission.CAMERA , android.permission.RECORD_AUDIO:never,");
            DesktopPermissions.Reset();

            Assert.True(DesktopPermissions.IsDenied(Camera));
            Assert.False(DesktopPermissions.IsDeniedForGood(Camera));
            Assert.True(DesktopPermissions.IsDenied("android.permission.RECORD_AUDIO"));
            Assert.True(DesktopPermissions.IsDeniedForGood("android.permission.RECORD_AUDIO"));
            Assert.False(DesktopPermissions.IsDenied("android.permission.BLUETOOTH_ADMIN"));
        }
        finally
        {
            // Setting null removes the variable. This runs before Dispose, so the Reset there no
            // longer finds the list.
            Environment.SetEnvironmentVariable(DesktopPermissions.EnvironmentVariable, null);
        }
    }

    [Fact]
    public void PermissionCallbackMustBeThePermissionInterface()
    {
        using var permissions = new AndroidJavaObject(NativePlatform.PermissionClassName);

        // RecordingListener is also a proxy, but for a different Java interface, so the call
        // itself must throw on the calling thread.
        var e = Assert.Throws<AndroidJavaException>(() => permissions.Call("grantPermission", Camera, new RecordingListener()));

        Assert.Equal("java.lang.IllegalArgumentException", e.JavaExceptionClass);
    }
}
