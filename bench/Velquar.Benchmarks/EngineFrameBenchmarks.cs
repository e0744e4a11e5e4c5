using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Velquar.Benchmarks;

/// <summary>
/// Cost of one engine frame for a scene of 1,000 behaviours that allocate nothing themselves,
/// beside an empty frame. A steady-state frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(0, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("Spinner " + i);
            go.AddComponent<Spinner>();
            if (i % 10 == 0) go.AddComponent<Waiter>();
        }
        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected internal override void Update() => _angle += 90f * Time.DeltaTime;

        protected internal override void LateUpdate() => _angle %= 360f;
    }

    /// <summary>Keeps a routine alive that waits one frame at a time.</summary>
    private sealed class Waiter : Behaviour
    {
        protected internal override void Start() => StartCoroutine(Loop());

        private static System.Collections.IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }
}
