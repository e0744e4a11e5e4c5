namespace Platform.Net;

/// <summary>
/// An in-memory LAN for tests: several <see cref="VirtualLanTransport"/> members, each with its own address
/// text, exchange datagrams that arrive in the receiver's <see cref="ILanTransport.Pump"/> once
/// <see cref="Latency"/> has passed on the virtual clock. Time-outs run on the same clock.
/// Loss (<see cref="UnreliableLoss"/>) only ever hits what may be lost: data on unreliable channels and broadcasts.
/// </summary>
public sealed class VirtualLan
{
    private readonly Func<double> _clock;
    private readonly Random _random;
    private readonly List<VirtualLanTransport> _members = new();
    private double _unreliableLoss;

    /// <param name="clock">Virtual time in seconds.</param>
    /// <param name="seed">Seed of the loss draws.</param>
    public VirtualLan(Func<double> clock, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _random = new Random(seed);
    }

    public double Now => _clock();

    /// <summary>One-way delay in seconds.</summary>
    public double Latency { get; set; }

    /// <summary>Chance, 0 to 1, that an unreliable datagram is lost.</summary>
    public double UnreliableLoss
    {
        get => _unreliableLoss;
        set => _unreliableLoss = Math.Clamp(value, 0.0, 1.0);
    }

    internal IReadOnlyList<VirtualLanTransport> Members => _members;

    /// <summary>Adds a machine with this address to the LAN and returns its transport (not started yet).</summary>
    public VirtualLanTransport Join(string address)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        if (Find(address) is not null) throw new ArgumentException("Address " + address + " is already on the LAN.", nameof(address));
        var transport = new VirtualLanTransport(this, address);
        _members.Add(transport);
        return transport;
    }

    internal VirtualLanTransport? Find(string address) => _members.Find(m => m.Address == address);

    internal bool Lose() => _unreliableLoss > 0 && _random.NextDouble() < _unreliableLoss;
}
