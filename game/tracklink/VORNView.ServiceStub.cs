/*
 * Takes the connection service's progress and result calls and drops them: the bodies are empty,
 * so no text, button or completion event follows.
 */
namespace Kovarin.Service;

/// <summary>The connection screen's operations the connection service calls; replaced by the screen itself.</summary>
public partial class VORNView : Engine.Behaviour
{
    public void ToggleRetryButton(bool enabled)
    {
    }

    public void UpdateMessage(string message)
    {
    }

    public void OnFailToFindDevice()
    {
    }

    /// <summary>
    /// Neither true nor false ends the connection step here.
    /// </summary>
    public void OnConnectToDeviceResult(bool connectedToDevice)
    {
    }

    public void OnDisconnected()
    {
    }

    public void OnNeedsFirmwareUpdate(bool needsUpdate)
    {
    }

    public void OnUpdateProgress(float progress)
    {
    }

    public void OnUpdateSuccess()
    {
    }

    public void OnUpdateFailed()
    {
    }

    /// <summary>
    /// The error text is dropped, neither shown nor logged.
    /// </summary>
    public void OnError(string error)
    {
    }
}
