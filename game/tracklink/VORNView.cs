using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The panel on which the player watches the phone find the track, connect and bring its firmware up to date.
/// Opening it starts the search; <see cref="VORNService"/> then drives it. Every call sets all it needs of the
/// text, the beacon and the retry button, so the panel keeps no state of its own besides the failure count.
/// </summary>
public class VORNView : Behaviour
{
    /// <summary>Every fifth counted failure shows the failure popup.</summary>
    public const int FailuresPerPopup = 5;

    public const float ConnectedCompletionDelay = 1f;
    public const float UpdatedCompletionDelay = 0.5f;

    /// <summary>The searching indicator: shown while the panel waits for the track, hidden while it waits for the player.</summary>
    public GameObject? Beacon;

    /// <summary>Its object is shown only while a retry is possible; its press is bound to <see cref="OnPressRetry"/>.</summary>
    public KovarinButton? RetryButton;

    public Text? StatusText;

    /// <summary>Counted failures since the last failure popup; kept while the panel is hidden.</summary>
    private int _failedUpdateCount;

    // Field-like events: the compiler's add and remove swap the handler list in with a compare-and-swap loop.

    /// <summary>The connection and firmware step is over.</summary>
    public static event Action Evt_VORNComplete = delegate { };

    /// <summary>The panel showed (true) or hid (false) the retry button.</summary>
    public static event Action<bool> Evt_RetryBtnStateChange = delegate { };

    /// <summary>The search starts before the text is set, so a refusal the service logs leaves the searching text.</summary>
    protected override void OnEnable()
    {
        SetBeacon(true);
        VORNService.I?.ScanAndConnect();
        ToggleRetryButton(false);
        SetText(Localized("vorn-update-searching"));
    }

    public void ToggleRetryButton(bool enabled)
    {
        if (RetryButton.Alive()) RetryButton.GameObject.SetActive(enabled);
        SafeEvents.Invoke(Evt_RetryBtnStateChange, enabled);
    }

    /// <summary>The service's intermediate texts; they take the retry button away.</summary>
    public void UpdateMessage(string message)
    {
        SetText(message);
        if (RetryButton.Alive() && RetryButton.GameObject.ActiveSelf) ToggleRetryButton(false);
    }

    public void OnFailToFindDevice()
    {
        ShowFailure(Localized("vorn-update-failed"));
        CountFailure();
    }

    public void OnConnectToDeviceResult(bool connectedToDevice)
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (connectedToDevice) CompleteAfter(ConnectedCompletionDelay);
        else ShowFailure(Localized("vorn-update-failed"));
    }

    public void OnDisconnected() => ShowFailure(Localized("vorn-update-disconnected"));

    public void OnNeedsFirmwareUpdate(bool needsUpdate)
    {
        if (!needsUpdate)
        {
            SafeEvents.Invoke(Evt_VORNComplete);
            return;
        }
        SetBeacon(true);
        ToggleRetryButton(false);
        SetText(Localized("vorn-update-started"));
    }

    public void OnUpdateProgress(float progress) =>
        SetText(Localized("vorn-update-updating") + progress.ToString(CultureInfo.InvariantCulture) + "%");

    /// <summary>Completes even while the panel is hidden.</summary>
    public void OnUpdateSuccess()
    {
        SetText(Localized("vorn-update-success"));
        CompleteAfter(UpdatedCompletionDelay);
    }

    public void OnUpdateFailed() => OnFailToFindDevice();

    public void OnPressRetry()
    {
        ToggleRetryButton(false);
        SetBeacon(true);
        SetText(Localized("vorn-update-retry"));
        VORNService.I?.ScanAndConnect();
    }

    /// <summary>The service's own English error texts, shown as they come.</summary>
    public void OnError(string error) => ShowFailure(error);

    private void ShowFailure(string message)
    {
        SetBeacon(false);
        ToggleRetryButton(true);
        SetText(message);
    }

    private void CountFailure()
    {
        _failedUpdateCount++;
        if (_failedUpdateCount < FailuresPerPopup) return;
        PopupService.I?.ShowPopup(PopupContentType.VORNUpdateFailed, true);
        _failedUpdateCount = 0;
    }

    private static void CompleteAfter(float seconds)
    {
        if (CoroutineService.I is not { } routines)
        {
            Debug.LogError("VORNView: no CoroutineService to time the completion; completing now");
            SafeEvents.Invoke(Evt_VORNComplete);
            return;
        }
        routines.RunActionSequence(new WaitFor(seconds), static () => SafeEvents.Invoke(Evt_VORNComplete));
    }

    private void SetBeacon(bool shown)
    {
        if (Beacon.Alive()) Beacon.SetActive(shown);
    }

    private void SetText(string message)
    {
        if (StatusText.Alive()) StatusText.Content = message;
    }

    private static string Localized(string key) => LocalizationService.I?.Get(key) ?? key;
}
