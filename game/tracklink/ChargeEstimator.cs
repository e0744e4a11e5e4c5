using Engine;

namespace Kovarin.Service;

/// <summary>
/// One lane's battery estimate in the track's ADC units. The track measures a car only on its charging dock: in
/// the pit the estimate blends in believable readings, on the track it drains from the level the car left with.
/// Also the level below which this car gets too slow, from its best clean lap.
/// </summary>
public sealed class ChargeEstimator
{
    public const float ConfidenceLossPerSecond = 0.5f;
    public const float TooSlowAdjustmentDuration = 7f;
    public const float TooSlowLapTime = 1.62f;
    public const float SlowestBestLapTime = 1.5f;
    public const float InitialTooSlowADC = 322f;
    public const float LapTimeIncreaseRate = 0.011f;

    private const float FastestBestLapTime = 1f;
    private const float NoBestLapAbove = 4f;
    private const float MaxDropBelowEstimate = 5.8f;

    private readonly TrackService _track;
    private readonly bool _isOrange;
    private float _lastCharge;
    private float _lastChargeTime;
    private float _confidenceInEstimate;
    private bool _onFirstLap = true;
    private float _bestLapTime = float.PositiveInfinity;

    /// <summary>Follows the lane of <paramref name="isOrange"/> on the running track service.</summary>
    public ChargeEstimator(bool isOrange)
        : this(isOrange, TrackService.I ?? throw new InvalidOperationException("ChargeEstimator needs a TrackService."))
    {
    }

    internal ChargeEstimator(bool isOrange, TrackService track)
    {
        _isOrange = isOrange;
        _track = track;
        track.Evt_OnLeftPit += RecordCharge;
        track.Evt_OnPassedLap += RecordLapTime;
    }

    /// <summary>The estimated battery level, 0 to <see cref="TrackService.UpperADC"/>.</summary>
    public float CurrentChargeADC { get; private set; }

    public float CurrentTooSlowADC { get; private set; } = InitialTooSlowADC;

    /// <summary>One frame's step.</summary>
    public void Execute()
    {
        UpdateChargeAmount(_track.GetIsInPit(_isOrange));
        UpdateMinCharge();
    }

    /// <summary>Leaving the pit: the drain starts from the estimate now.</summary>
    public void RecordCharge(bool isOrange)
    {
        if (isOrange != _isOrange) return;
        _lastChargeTime = Time.TimeSinceStart;
        _confidenceInEstimate = 1f;
        _lastCharge = CurrentChargeADC;
        _onFirstLap = true;
    }

    /// <summary>A lap: the first one after the pit is not timed; a plausible faster one becomes the best.</summary>
    public void RecordLapTime(bool isOrange)
    {
        if (isOrange != _isOrange) return;
        if (_onFirstLap)
        {
            _onFirstLap = false;
            return;
        }
        float seconds = _track.GetLapTime(_isOrange) / 1000f;
        if (seconds >= FastestBestLapTime && seconds <= SlowestBestLapTime && seconds < _bestLapTime) _bestLapTime = seconds;
    }

    private void UpdateChargeAmount(bool isInPit)
    {
        if (!isInPit)
        {
            CurrentChargeADC = Math.Clamp(_lastCharge - TrackService.ADCDepletionRate * (Time.TimeSinceStart - _lastChargeTime), 0f, TrackService.UpperADC);
            return;
        }
        float measured = _track.GetRecordedChargeADC(_isOrange);
        float estimate = CurrentChargeADC;
        float chargingRate = _track.GetChargingRate(_isOrange);
        // Full confidence allows one second's charging above the estimate, none anything up to full; never much below.
        bool valid = measured - estimate <= Lerp(TrackService.UpperADC - estimate, chargingRate, _confidenceInEstimate)
            && estimate - measured <= MaxDropBelowEstimate;
        if (valid) estimate = Lerp(estimate, measured, 0.5f);
        _confidenceInEstimate = Math.Clamp(_confidenceInEstimate - ConfidenceLossPerSecond * Time.DeltaTime, 0f, 1f);
        CurrentChargeADC = Math.Clamp(estimate, 0f, TrackService.UpperADC);
    }

    private void UpdateMinCharge()
    {
        if (_bestLapTime > NoBestLapAbove) return;
        float target = (_bestLapTime - TooSlowLapTime) / LapTimeIncreaseRate * TrackService.ADCDepletionRate + TrackService.UpperADC;
        // The step is measured from the initial level, so the first target is reached in about the adjustment
        // duration; a later target close to the initial level is approached as slowly as its distance from it.
        float step = Math.Abs(target - InitialTooSlowADC) * Time.DeltaTime / TooSlowAdjustmentDuration;
        float distance = target - CurrentTooSlowADC;
        if (Math.Abs(distance) < step) CurrentTooSlowADC = target;
        else CurrentTooSlowADC += Math.Sign(distance) * step;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
