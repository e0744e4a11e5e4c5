using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin.Native;

/// <summary>
/// The permission prompt: explains the permission it was set up for and asks for it with its OK button. A grant
/// completes the request; a refusal leaves OK to try again; a refusal for good (or no answer the system knows)
/// shows the refused text and a button to the system settings, from which the player comes back with the focus.
/// </summary>
public sealed class PermissionPromptController : Behaviour
{
    internal Text? _title;
    internal Text? _body;
    internal Image? _icon;
    internal KovarinButton? _okay;
    internal KovarinButton? _settings;
    internal PermissionDict _display = new();

    private bool _requesting;
    private NativePermission.PermissionTypes _permission;
    private PermissionSetting? _setting;
    private Action? _onComplete;

    public NativePermission.PermissionTypes Permission => _permission;

    /// <summary>Whether a request waits for its answer (OK does nothing meanwhile).</summary>
    public bool IsRequesting => _requesting;

    /// <summary>Whether the refused-for-good look is shown (the settings button instead of OK).</summary>
    public bool IsUnavailable { get; private set; }

    /// <summary>Prepares the prompt for <paramref name="permission"/>; <paramref name="onComplete"/> runs once it is granted.</summary>
    /// <exception cref="NotImplementedException">The prompt has no presentation for <paramref name="permission"/>.</exception>
    public void Setup(NativePermission.PermissionTypes permission, Action? onComplete)
    {
        _permission = permission;
        _onComplete = onComplete;
        if (!_display.TryGetValue(permission, out var setting))
        {
            throw new NotImplementedException("Permission type does not have display mapping: " + permission);
        }
        _setting = setting;
        Render(false);
    }

    /// <summary>The OK button: one request at a time.</summary>
    public void RequestPermission()
    {
        if (_requesting) return;
        _requesting = true;
        NativePermission.RequestPermission(_permission, (_, status) =>
        {
            _requesting = false;
            switch (status)
            {
                case NativePermission.PermissionStatus.Granted:
                    Complete();
                    break;
                case NativePermission.PermissionStatus.Unknown:
                case NativePermission.PermissionStatus.Suppressed:
                    Render(true);
                    break;
            }
        });
    }

    /// <summary>The settings button.</summary>
    public void ShowSettings() => NativeShare.OpenPrivacySettings();

    /// <summary>Back from the system settings (or the system's own dialog) with the permission granted: the request is done.</summary>
    public override void OnApplicationFocus(bool focus)
    {
        if (!focus || !IsActiveAndEnabled || _onComplete is null) return;
        if (NativePermission.CheckPermission(_permission)) Complete();
    }

    /// <summary>
    /// Runs the completion once: the dialog's answer and the focus coming back both report one grant, and the screen
    /// flow behind it (the next prompt, the first screen) must move on only once.
    /// </summary>
    private void Complete()
    {
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    private void Render(bool unavailable)
    {
        if (_setting is null) return;
        IsUnavailable = unavailable;
        if (_title is not null) _title.Content = Localized(_setting.Title);
        if (_body is not null) _body.Content = unavailable ? _setting.Denied : Localized(_setting.Body);
        if (_icon is not null) _icon.Sprite = _setting.Icon;
        _okay?.GameObject.SetActive(!unavailable);
        _settings?.GameObject.SetActive(unavailable);
    }

    private static string Localized(string key) => LocalizationService.I is { } texts ? texts.Get(key) : key;
}
