/*
 * Error values for BenchPlayerInfo; None is zero, so new records start without one.
 */
namespace Velquar.Benchmarks;

public enum BenchTrackError
{
    None,
    ShortCircuit,
    CarStalled,
}
