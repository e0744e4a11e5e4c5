using System.Collections;
using Engine;

namespace Kovarin;

/// <summary>
/// The boot scene's only task: copy the AR tracker's target database from the package into persistent data,
/// where the tracker reads it, then load the main scene. Runs again whenever the boot scene is loaded.
/// </summary>
public class MainLoader : Behaviour
{
    /// <summary>The AR tracker's folder for target databases, in the package and in persistent data.</summary>
    public const string TargetFolder = "ARTracking";

    public static readonly string[] TargetFiles = ["orlund-velquar-track.dat", "orlund-velquar-track.xml"];

    public const string NextScene = "Main";

    protected override void Awake() => StartCoroutine(Boot());

    private IEnumerator Boot()
    {
        foreach (string name in TargetFiles)
        {
            yield return Copy(name);
            yield return new WaitForEndOfFrame();
        }
        SceneManager.LoadScene(NextScene);
    }

    private static IEnumerator Copy(string name)
    {
        string source = Application.StreamingAssetsPath + "/" + TargetFolder + "/" + name;
        Debug.Log("Fetching data at: " + source);
        string target = Path.Combine(Application.PersistentDataPath, TargetFolder, name);

        using var request = ContentRequest.Package(TargetFolder + "/" + name);
        yield return request.Send();

        // A failed read must not replace a good copy from an earlier start.
        if (request.Error is { } error)
        {
            Debug.LogError("Could not read " + source + ": " + error);
            ReportTarget(target, written: false);
            yield break;
        }
        byte[] bytes = request.Bytes ?? [];
        Debug.Log("Saving " + bytes.Length + " bytes to device.");
        bool written = false;
        try
        {
            SafeFile.WriteAtomic(target, bytes);
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Could not write " + target + ": " + e.Message);
        }
        ReportTarget(target, written);
    }

    private static void ReportTarget(string target, bool written)
    {
        if (!File.Exists(target)) Debug.Log("Failure!! - File does not exist at: " + target);
        else if (written) Debug.Log("File successfully saved at: " + target);
        else Debug.LogWarning("Keeping the earlier copy at: " + target);
    }
}
