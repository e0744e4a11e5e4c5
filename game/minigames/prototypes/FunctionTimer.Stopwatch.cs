/*
 * Measures time as clock ticks summed over start/stop stretches: Start notes where a stretch
 * begins, Stop adds its length to the sum, and ElapsedMilliseconds converts that sum, including a
 * stretch still open.
 */
namespace Kovarin;

public static partial class FunctionTimer
{
    /// <summary>A stopwatch on a <see cref="TimeProvider"/>, so a test can step its time.</summary>
    public sealed class Stopwatch
    {
        private readonly TimeProvider _clock;
        private long _elapsed;
        private long _startedAt;
        private bool _running;

        internal Stopwatch(TimeProvider clock) => _clock = clock;

        public bool IsRunning => _running;

        public double ElapsedMilliseconds
        {
            get
            {
                // Multiplying by 1000.0 first keeps the fraction: 25,000 ticks at 10,000,000 per
                // second give 2.5 ms.
                long ticks = _elapsed + (_running ? _clock.GetTimestamp() - _startedAt : 0);
                return ticks * 1000.0 / _clock.TimestampFrequency;
            }
        }

        public void Start()
        {
            if (_running) return;
            _startedAt = _clock.GetTimestamp();
            _running = true;
        }

        public void Stop()
        {
            if (!_running) return;
            _elapsed += _clock.GetTimestamp() - _startedAt;
            _running = false;
        }

        public void Reset()
        {
            // A stretch still open is dropped, not added.
            _elapsed = 0;
            _running = false;
        }
    }
}
