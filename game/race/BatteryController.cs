using Engine;
using Kovarin.Service;

namespace Kovarin;

/// <summary>Feeds a car's estimated charge (the local car's unless set otherwise) to the battery gauge on its object.</summary>
public class BatteryController : Behaviour
{
    /// <summary>The car whose charge the gauge shows.</summary>
    public Ownership Car = Ownership.Mine;

    /// <summary>Ratio below which the gauge warns of a low charge.</summary>
    public const float LowChargeRatio = 0.3f;

    /// <summary>Normalised charge to displayed fill ratio.</summary>
    public AnimationCurve ChargeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private BatteryView? _batteryView;
    private float _currentChargeRatio;
    private float _slowADCPadding;
    private bool _lowChargeWarning;

    public float CurrentChargeRatio => _currentChargeRatio;

    public bool LowChargeWarning => _lowChargeWarning;

    protected override void Awake() => _batteryView = GetComponent<BatteryView>();

    protected override void Update()
    {
        if (TrackService.I is not { } track) return;
        bool isInPit = track.GetIsInPit(Car);
        UpdateChargeAmount(track);
        if (_batteryView is null) return;
        _batteryView.SetAudioPlaying(isInPit);
        _batteryView.SetChargeRatio(_currentChargeRatio, _lowChargeWarning);
    }

    /// <summary>
    /// The displayed ratio of a charge estimate: empty a padding below the too-slow level (so the too-slow level
    /// itself still shows some charge), full at the full-charge level.
    /// </summary>
    public float GetWarpedChargeRatio(float chargeADC, float tooSlowADC)
    {
        _slowADCPadding = (TrackService.UpperADC - tooSlowADC) * 2.5f;
        float t = Mathf.InverseLerp(tooSlowADC - _slowADCPadding, TrackService.UpperADC, chargeADC);
        return ChargeCurve.Evaluate(Mathf.Clamp01(t));
    }

    private void UpdateChargeAmount(TrackService track)
    {
        // The warning uses last frame's ratio.
        _lowChargeWarning = _currentChargeRatio < LowChargeRatio;
        _currentChargeRatio = Mathf.Clamp01(GetWarpedChargeRatio(track.GetChargeEstimatedADC(Car), track.GetTooSlowADC(Car)));
    }
}
