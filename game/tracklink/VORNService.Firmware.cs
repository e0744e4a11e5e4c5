/*
 * Updates the track's firmware over the air by one of two paths. In the first, a delayed request
 * makes the track report its version, that text is used to ask for the next release, and the
 * release is installed by a secure update. The second, for a non-Zeph peripheral, installs an
 * image from the app's streaming assets and asks for no version. Both note the version being
 * installed in _firmwareVersion and share the success and error handlers, which tell the screen
 * and, for update results, analytics.
 */
using System.Collections;
using System.Globalization;
using Engine;
using VORN;
using VORN.Update;

namespace Kovarin.Service;

public partial class VORNService
{
    /// <summary>Log texts of the errors the screen shows as they are.</summary>
    private const string FailedSendText = "Did fail to send message to peripheral...";
    private const string InvalidPathText = "Invalid file path for OTA...";
    private const string InvalidSessionText = "Invalid zeph session...";
    private const string InvalidSignatureText = "Invalid Signature Received for zeph...";
    private const string InvalidPublicKeyText = "Invalid pulbic key received for zeph...";
    private const string InvalidOtaDataText = "Invalid secure ota data...";
    private const string InvalidServerResponseText = "Invalid server response...";

    /// <summary>
    /// Sent to analytics as vorn_result, so rewording one changes the reported value.
    /// </summary>
    private const string UpdateFailedResult = "firmware update failed";
    private const string UpdateSucceededResult = "firmware update success";

    private IEnumerator WaitForFirmwareCheckTemp()
    {
        yield return new WaitForSeconds(FirmwareCheckDelaySeconds);
        _firmwareCheckRoutine = null;
        TrackService.I?.RequestFirmwareVersion(true);
    }

    private void OnReceiveFWVersion(string text)
    {
        // The flag must still be set when the packet arrives, because TrackService takes a
        // repeated version packet only while it is. Clearing it here lets later packets pass
        // without another release request.
        if (!NeedsFirmwareCheck) return;
        NeedsFirmwareCheck = false;
        View?.UpdateMessage(Localized("vorn-received-firmware-version"));
        GetNextRelease();
    }

    private void GetNextRelease()
    {
        Info("Getting next release info for OTA...");
        // The firmware-version packet as the track sent it, "FW" header included: the release channel reads that text.
        string version = (TrackService.I?.FirmwareVersion ?? "").Trim();
        // A missing track service, a missing version and a blank one all come out empty here, and
        // no release is asked for.
        if (version.Length == 0)
        {
            Info("currentVersion IsNullOrEmpty");
            return;
        }
        Ota.Shared?.GetNextReleaseInfo(ReleaseChannel, version);
    }

    private void OnReceiveReleaseInfo(ReleaseInfo? release)
    {
        // A null answer means there is nothing to install, so the connection is reported as
        // successful right away.
        if (release is null)
        {
            Info("No need for update you device has the latest version");
            View?.OnConnectToDeviceResult(true);
            SetReturningUserFlag();
            return;
        }
        string releasedAt = release.ReleasedAt is { } at ? at.ToDateTimeOffset().ToString("u", CultureInfo.InvariantCulture) : "";
        Info("Release info:" + "\n\tversion: " + release.Version + "\n\treleased at: " + releasedAt
            + "\n\treleased: " + (release.Released ? "True" : "False"));
        // The signature is checked with the key the answer names; that key must be one this app trusts, or
        // whoever answers could sign firmware of their own.
        if (!TrustedReleaseKeys.IsTrusted(release.SigningKey))
        {
            Info("The release's signing key is not one of the trusted release keys");
            // Refusal takes the common error path, so the screen shows InvalidPublicKeyText;
            // returning here leaves _firmwareVersion unchanged and starts no transfer.
            OnReceiveError(Error.INVALID_PUBLIC_KEY_RECEIVED, null);
            return;
        }
        _firmwareVersion = release.Version;
        Ble.StartSecureOTA(release);
    }

    private void OnConnectToNonZephPeripheral()
    {
        CancelWaitForFirmwareCheckRoutine();
        _neededDayZeroUpdate = true;
        Info("Needs Firmware Update...");
        View?.UpdateMessage(Localized("vorn-needs-firmware-update"));
        string? path = FileFinder.FindInStreamingAssets(DayZeroImageFile);
        // Without the image the update ends here, with the needs-update message already shown and
        // _neededDayZeroUpdate already set.
        if (path is null) return;
        Info("Starting Day-0 OTA");
        View?.UpdateMessage(Localized("vorn-update-updating-day-zero"));
        _firmwareVersion = DayZeroFirmwareVersion;
        // Stored before the transfer, so an update that fails later also counts as a check. The
        // invariant culture keeps the text the same whatever the phone's language.
        PlayerPrefs.SetString(Config.KeyLastFirmwareCheck, DateTime.Now.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture));
        Ble.StartOTAWithFile(path);
    }

    private void OnOTAUpdateProgress(float progress)
    {
        Info("Updating Track v1.0 " + progress.ToString(CultureInfo.InvariantCulture));
        View?.OnUpdateProgress(progress);
    }

    private void OnOTAUpdateDidSucceed()
    {
        Info("Update Success! Rebooting");
        // Saved only on success, so a failed transfer does not record a version the track never
        // got.
        if (_firmwareVersion is not null) PlayerPrefs.SetString(Config.KeyFirmwareVersion, _firmwareVersion);
        ReportResult(UpdateSucceededResult);
        View?.OnUpdateSuccess();
        _firmwareUpdateSucceeded = true;
    }

    /// <summary>
    /// Three errors have a screen call of their own; the others listed show their text through
    /// ShowError. Only FAILED_OTA, INVALID_SECURE_OTA_DATA and INVALID_SERVER_RESPONSE are reported
    /// as a failed update, so INVALID_SIGNATURE_RECEIVED shows a text but sends no result.
    /// </summary>
    private void OnReceiveError(Error error, Exception? exception)
    {
        Info("Did receive error: " + error);
        switch (error)
        {
            case Error.PERIPHERAL_NOT_FOUND:
                Info("Did fail to find peripheral...");
                View?.OnFailToFindDevice();
                break;
            case Error.FAILED_CONNECT_PERIPHERAL:
                Info("Did fail to connect to peripheral...");
                View?.OnConnectToDeviceResult(false);
                break;
            case Error.FAILED_SEND_MESSAGE:
                ShowError(FailedSendText);
                break;
            case Error.FAILED_OTA:
                Info("Did fail to push OTA...");
                ReportResult(UpdateFailedResult);
                View?.OnUpdateFailed();
                break;
            case Error.INVALID_PATH:
                ShowError(InvalidPathText);
                break;
            case Error.INVALID_ZEPH_SESSION:
                ShowError(InvalidSessionText);
                break;
            case Error.INVALID_SIGNATURE_RECEIVED:
                ShowError(InvalidSignatureText);
                break;
            case Error.INVALID_PUBLIC_KEY_RECEIVED:
                ShowError(InvalidPublicKeyText);
                break;
            case Error.INVALID_SECURE_OTA_DATA:
                ReportResult(UpdateFailedResult);
                ShowError(InvalidOtaDataText);
                break;
            case Error.INVALID_SERVER_RESPONSE:
                ReportResult(UpdateFailedResult);
                ShowError(InvalidServerResponseText);
                if (exception is not null) Debug.LogException(exception);
                break;
        }
    }

    private void ShowError(string text)
    {
        Info(text);
        View?.OnError(text);
    }

    private static void ReportResult(string result)
    {
        if (TreasureAnalyticsService.I is not { } analytics) return;
        // The event call takes no argument, so the result has to be set first.
        analytics.vorn_result = result;
        analytics.EVT_TD_VORNStatus();
    }
}
