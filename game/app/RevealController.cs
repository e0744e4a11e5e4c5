using Engine;
using Engine.UI;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The reveal screen: the track is shown (skip ends the showing at once; rescan goes back to the scan), then each
/// player says ready. The phones exchange readiness as a ready-to-race app event; when both are ready, or at
/// once for a single player, the race starts on both.
/// </summary>
public sealed class RevealController : Behaviour
{
    /// <summary>Seconds the reveal shows the track before the ready buttons may appear.</summary>
    public const float RevealSeconds = 3f;

    public KovarinButton? SkipButton;
    public KovarinButton? RecscanButton;
    public KovarinButton? MyReadyButton;
    public KovarinButton? TheirReadyButton;
    public Text? TitleText;
    public Text? TitleShadow;
    public Animator? titleAnim;

    /// <summary>Told when this player said ready in a two-phone race, so that it can time the wait for the opponent.</summary>
    internal MobileApp? App;

    public bool IsSkipVisible;
    public bool IsRescanVisible;

    private readonly bool[] _isCheckingStatus = new bool[2];
    private bool _doneCharging;
    private bool _isReady;
    private bool _isOpponentReady;
    private float _revealLeft;

    private static bool IsHost => NetService.I?.IsHost ?? true;

    private static bool IsSinglePlayer => RaceSettings.I.IsSinglePlayer;

    protected override void OnEnable()
    {
        SetTitle(Localized(IsHost ? "scanning-waiting-charge" : "scanning-waiting-title"));
        ShowTitle(true);
        _isReady = false;
        _isOpponentReady = false;
        _isCheckingStatus[0] = _isCheckingStatus[1] = false;
        foreach (var button in new[] { MyReadyButton, TheirReadyButton })
        {
            if (!button.Alive()) continue;
            button.Visible = false;
            button.IsToggle = true;
            button.Toggled = false;
        }
        _revealLeft = RevealSeconds;
        IsSkipVisible = true;
        IsRescanVisible = false;
    }

    /// <summary>The showing of the track ends at once.</summary>
    public void Skip() => _revealLeft = 0f;

    protected override void Update()
    {
        if (IsSkipVisible)
        {
            _revealLeft -= Time.DeltaTime;
            if (_revealLeft > 0f) return;
            IsSkipVisible = false;
            IsRescanVisible = true;
        }
        int entry = IsHost ? 0 : 1;
        if (_isCheckingStatus[entry] || (IsHost && !_doneCharging)) return;
        _isCheckingStatus[entry] = true;
        if (MyReadyButton.Alive()) MyReadyButton.Visible = true;
        if (!IsSinglePlayer && TheirReadyButton.Alive()) TheirReadyButton.Visible = true;
    }

    protected override void LateUpdate()
    {
        if (SkipButton.Alive()) SkipButton.Visible = IsSkipVisible;
        if (RecscanButton.Alive()) RecscanButton.Visible = IsRescanVisible;
        if (!IsSinglePlayer && TheirReadyButton.Alive()) TheirReadyButton.Toggled = _isOpponentReady;
    }

    public void SetDoneCharging(bool doneCharging)
    {
        _doneCharging = doneCharging;
        if (!doneCharging || !IsHost) return;
        ShowTitle(false);
        if (IsSinglePlayer || _isOpponentReady) return;
        SetTitle(Localized("scanning-waiting-opponent"));
        ShowTitle(true);
    }

    public void BtnEvent_OnReady()
    {
        if (MyReadyButton.Alive()) MyReadyButton.Toggled = true;
        if (IsSinglePlayer)
        {
            ProceedToRace();
            return;
        }
        if (NetService.I is { } net) net.Send(new AppEventMessage(AppEventType.ReadyToRace, RaceSettings.I.IsOwnerOrange(Ownership.Mine), net.Identity.Id), false);
        _isReady = true;
        App?.OnReadyPressed();
        if (_isOpponentReady) ProceedToRace();
    }

    public void OnReadyToRace(AppEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.IsOrangePlayer == RaceSettings.I.IsOwnerOrange(Ownership.Mine)) return;
        _isOpponentReady = true;
        if (!IsHost || _doneCharging) ShowTitle(false);
        if (_isReady && _isOpponentReady && IsHost) ProceedToRace();
    }

    public void ProceedToRace()
    {
        if (NetService.I is { } net) net.Send(new AppStateMessage(MobileAppState.Race, TransitionStyle.SlideForward, net.Identity.Id), true);
    }

    public void Debug_OpponentReady()
    {
        if (NetService.I is { } net) net.Send(new AppEventMessage(AppEventType.ReadyToRace, !RaceSettings.I.IsOwnerOrange(Ownership.Mine), net.Identity.Id), true);
    }

    private void SetTitle(string text)
    {
        if (TitleText.Alive()) TitleText.Content = text;
        if (TitleShadow.Alive()) TitleShadow.Content = text;
    }

    private void ShowTitle(bool shown)
    {
        if (titleAnim.Alive()) titleAnim.SetBool("IsVisible", shown);
        else if (TitleText.Alive()) TitleText.GameObject.SetActive(shown);
    }

    private static string Localized(string key) => LocalizationService.I?.Get(key) ?? key;
}
