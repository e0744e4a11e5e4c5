using Engine;
using Kovarin.UI;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The place-cars panel: each car's estimated charge while it sits in its pit, and whether both cars are in their
/// pits and charged enough to race. On the host a charge that stops rising raises the charge-stalled popup.
/// </summary>
public sealed partial class PlaceCarView : Behaviour
{
    /// <summary>The estimator's charge, in ADC units, that shows as a full bar.</summary>
    public const float FilledADC = 365f;

    public const float DoneChargingRatio = 0.95f;

    public CarView MyCar = new();
    public CarView TheirCar = new();
    public Color ChargingColor = new(0.96f, 0.75f, 0.12f, 1f);
    public Color FullyChargedColor = new(0.24f, 0.84f, 0.35f, 1f);

    private float _myPreviousFillRatio;
    private float _chargeStallTimeout = 10f;
    private float _chargeStallTimer;
    private bool _canRunTimeout;

    public bool IsDoneCharging { get; private set; }

    public bool IsCarsCharging { get; private set; }

    protected override void OnEnable()
    {
        IsDoneCharging = false;
        IsCarsCharging = false;
    }

    protected override void OnDisable()
    {
        SetRatio(MyCar, 0f);
        SetRatio(TheirCar, 0f);
    }

    protected override void Update()
    {
        if (TrackService.I is not { } track) return;
        UpdateCar(track, MyCar, Ownership.Mine);
        UpdateCar(track, TheirCar, Ownership.Theirs);
        IsCarsCharging = track.GetIsInPit(Ownership.Mine) && track.GetIsInPit(Ownership.Theirs);
        IsDoneCharging = MyCar.FillRatio >= DoneChargingRatio && TheirCar.FillRatio >= DoneChargingRatio;
        UpdateIcon(MyCar, track.GetIsInPit(Ownership.Mine));
        UpdateIcon(TheirCar, track.GetIsInPit(Ownership.Theirs));
    }

    private void UpdateCar(TrackService track, CarView car, Ownership ownership)
    {
        bool isOrange = RaceSettings.I.IsOwnerOrange(ownership);
        float ratio = track.GetChargeEstimatedADC(isOrange) / FilledADC;
        if (ownership == Ownership.Mine && (NetService.I?.IsHost ?? true))
        {
            // Only this car's own charge counts: compared with the other car's, two equal charges would read as stalled.
            _canRunTimeout = IsCarsCharging && ratio <= 1f && ratio == _myPreviousFillRatio;
            _chargeStallTimer = _canRunTimeout ? _chargeStallTimer + Time.DeltaTime : 0f;
            if (_chargeStallTimer >= _chargeStallTimeout)
            {
                PopupService.I?.ShowPopup(PopupContentType.ChargeStalled, true);
                _chargeStallTimer = 0f;
            }
            _myPreviousFillRatio = ratio;
        }
        if (!track.GetIsInPit(isOrange)) ratio = 0f;
        SetRatio(car, ratio);
    }

    private void SetRatio(CarView car, float ratio)
    {
        car.FillRatio = ratio;
        if (!car.FillImage.Alive() || car.FillImage.RectTransform is not { } rt) return;
        rt.AnchorMax = new Vector2(Mathf.Clamp01(ratio), rt.AnchorMax.y);
        car.FillImage.Color = ratio >= 1f ? FullyChargedColor : ChargingColor;
    }

    private static void UpdateIcon(CarView car, bool inPit)
    {
        if (car.chargingIconAnim is { } icon && icon.Alive() && icon.GetBool("IsVisible") != inPit) icon.SetBool("IsVisible", inPit);
    }

    /// <summary>The charge-stalled popup's button: both gates up, and a second later down again.</summary>
    public void BtnEvent_OnChargeStalledPressed()
    {
        TrackService.I?.SetPit(Ownership.Mine, false);
        TrackService.I?.SetPit(Ownership.Theirs, false);
        CoroutineService.I?.RunActionSequence(new WaitFor(1f), static () =>
        {
            TrackService.I?.SetPit(Ownership.Mine, true);
            TrackService.I?.SetPit(Ownership.Theirs, true);
        });
        if (PopupService.I is { } popups)
        {
            popups.ClosePopup();
            popups.DimBackgroundForPopup(false);
        }
    }
}
