/*
 * Notes each plug-in call as one line of text in a shared static list, then answers with the value
 * the test set or throws the exception it set. The Java-named methods go through Note. Since the
 * state is static, values left by an earlier test remain until Reset is called.
 */
using Platform.Java;

namespace Velquar.Tests.Native;

/// <summary>A plug-in class that notes each call with its arguments and answers what the test set.</summary>
public static class RecordingPlugin
{
    public static List<string> Calls { get; } = [];

    public static bool Answer { get; set; }

    public static Exception? Failure { get; set; }

    public static void Reset()
    {
        Calls.Clear();
        Answer = false;
        Failure = null;
    }

    [JavaMethod("Mute")]
    public static bool Mute() => Note("Mute");

    [JavaMethod("UnMute")]
    public static bool UnMute() => Note("UnMute");

    [JavaMethod("isSpaceAvailable")]
    public static bool IsSpaceAvailable(int size) => Note("isSpaceAvailable", size);

    [JavaMethod("getDeviceLanguage")]
    public static string? GetDeviceLanguage()
    {
        // The result is dropped, so Answer has no effect here, yet a set Failure still throws.
        Note("getDeviceLanguage");
        return null;
    }

    [JavaMethod("saveMedia")]
    public static bool SaveMedia(byte[] bytes, string title, string description, string mediaType) =>
        Note("saveMedia", bytes.Length, title, description, mediaType);

    [JavaMethod("saveMedia")]
    public static bool SaveMedia(string path, string title, string mediaType) => Note("saveMedia", path, title, mediaType);

    [JavaMethod("shareMedia")]
    public static void ShareMedia(string path, string mediaType, string shareSheetTitle, string subject, string body) =>
        Note("shareMedia", path, mediaType, shareSheetTitle, subject, body);

    private static bool Note(string method, params object[] args)
    {
        // The call is noted before Failure is thrown, so a failing call still shows, as
        // "isSpaceAvailable 5" for a size of 5.
        Calls.Add(string.Join(" ", [method, .. args]));
        if (Failure is not null) throw Failure;
        return Answer;
    }
}
