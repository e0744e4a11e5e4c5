using Platform.TrackSim;

namespace Platform.AR;

/// <summary>
/// The AR runtime's start-up: a request moves it from not initialised through the wait for the camera
/// permission and a short initialisation to initialised. Repeated requests are harmless. With the permission
/// refused it waits for ever, as the device would.
/// </summary>
public sealed class ArRuntime
{
    private readonly ISimClock _clock;
    private InitState _state = InitState.NotInitialised;
    private double _initialisingSince;

    internal ArRuntime(ISimClock clock) => _clock = clock;

    /// <summary>Seconds spent initialising once the permission is granted.</summary>
    public double InitialiseSeconds { get; set; } = 0.5;

    public CameraPermission Permission { get; set; } = CameraPermission.Granted;

    /// <summary>Initialisation requests received so far.</summary>
    public int InitialiseRequests { get; private set; }

    public InitState State
    {
        get
        {
            Advance();
            return _state;
        }
    }

    public bool IsInitialised => State == InitState.Initialised;

    public void RequestInitialise()
    {
        InitialiseRequests++;
        if (_state == InitState.NotInitialised) _state = InitState.WaitingForPermissions;
        Advance();
    }

    private void Advance()
    {
        if (_state == InitState.WaitingForPermissions && Permission == CameraPermission.Granted)
        {
            _state = InitState.Initialising;
            _initialisingSince = _clock.Now;
        }
        if (_state == InitState.Initialising && _clock.Now - _initialisingSince >= InitialiseSeconds) _state = InitState.Initialised;
    }
}
