using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// The Linux desktop's opener: runs xdg-open with the address as its one argument (no shell), and does not wait for
/// the browser. Elsewhere, or without xdg-open (package xdg-utils), it logs that it cannot open the address.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public const string Command = "xdg-open";

    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!OperatingSystem.IsLinux())
        {
            Debug.LogWarning($"OpenURL: this desktop has no opener for {url.AbsoluteUri}");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(url));
            if (process is null)
            {
                Debug.LogWarning($"OpenURL: {Command} did not start for {url.AbsoluteUri}");
                return false;
            }
            Debug.Log($"OpenURL: {Command} {url.AbsoluteUri}");
            return true;
        }
        catch (Win32Exception e)
        {
            Debug.LogWarning($"OpenURL: cannot run {Command} (package xdg-utils) for {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>How the opener is started for <paramref name="url"/>.</summary>
    public static ProcessStartInfo StartInfo(Uri url)
    {
        var start = new ProcessStartInfo(Command) { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        return start;
    }
}
