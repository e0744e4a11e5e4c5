/*
 * Offers parameterless methods, one check and one request for each permission, that pass through
 * Check or Grant to the NativePermission facade. A check writes its line before returning, while a
 * request writes only once its answer comes, so lines follow the order of answers, not of calls.
 */
using Engine;
using Engine.UI;

namespace Kovarin.Native;

/// <summary>A debug panel: checks and asks for three permissions and writes each result under the last.</summary>
public sealed class PermissionServiceExample : Behaviour
{
    public Text? Text;

    public void CheckStorage() => Check("Storage", NativePermission.PermissionTypes.Storage);

    public void CheckCamera() => Check("Camera", NativePermission.PermissionTypes.Camera);

    public void CheckMicrophone() => Check("Microphone", NativePermission.PermissionTypes.Microphone);

    public void GrantStorage() => Grant(NativePermission.PermissionTypes.Storage);

    public void GrantCamera() => Grant(NativePermission.PermissionTypes.Camera);

    public void GrantMicrophone() => Grant(NativePermission.PermissionTypes.Microphone);

    private void Check(string name, NativePermission.PermissionTypes type) =>
        Append("\nCheck permission: " + name + ": " + (NativePermission.CheckPermission(type) ? "YES" : "NO"));

    /// <summary>
    /// The facade runs this callback on the main thread in a later frame at the earliest, so it can
    /// change the text directly. It prints the permission named in the answer.
    /// </summary>
    private void Grant(NativePermission.PermissionTypes type) =>
        NativePermission.RequestPermission(type, (answered, status) => Append("\nPermission granted: " + answered + ": " + status switch
        {
            NativePermission.PermissionStatus.Granted => "YES",
            NativePermission.PermissionStatus.Denied => "NO",
            NativePermission.PermissionStatus.Suppressed => "NEVER ASK AGAIN",
            _ => "UNKOWN",
        }));

    private void Append(string line)
    {
        // With no text assigned, the line is dropped, but the check or request has still been
        // made.
        if (Text is not null) Text.Content += line;
    }
}
