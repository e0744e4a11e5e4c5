namespace Platform.TrackSim;

/// <summary>
/// A lane's pit gate and its motor. While it travels it is neither down nor up. A jammed motor does not move;
/// after trying for the time-out it reports a motor time-out until the wanted position is the one it holds.
/// </summary>
internal sealed class PitGate(bool down)
{
    // While moving, the position it is heading for.
    private bool _down = down;
    private bool _moving;
    private double _remaining;
    private double _tryingFor;

    public bool Jammed { get; set; }

    public bool IsDown => !_moving && _down;

    public bool IsUp => !_moving && !_down;

    public bool IsMoving => _moving;

    public bool TimedOut { get; private set; }

    public void Step(double dt, bool wantDown, TrackSimSettings settings)
    {
        if (!_moving && wantDown != _down)
        {
            if (Jammed)
            {
                _tryingFor += dt;
                TimedOut = _tryingFor >= settings.GateTimeoutSeconds;
                return;
            }
            _moving = true;
            _down = wantDown;
            _remaining = settings.GateTravelSeconds;
        }
        else if (_moving && wantDown != _down)
        {
            // Sent back before it arrived: it returns over the distance it has covered.
            _down = wantDown;
            _remaining = settings.GateTravelSeconds - _remaining;
        }
        _tryingFor = 0;
        TimedOut = false;
        if (_moving)
        {
            _remaining -= dt;
            if (_remaining <= 0) _moving = false;
        }
    }
}
