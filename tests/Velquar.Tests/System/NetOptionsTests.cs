/*
 * Checks how the command line turns into an address policy: loopback only by default, explicit
 * loopback addresses when given, and other machines only with --lan.
 */
using System.Net;
using Kovarin;

namespace Velquar.Tests.SystemTests;

public class NetOptionsTests
{
    [Fact]
    public void DefaultsKeepTheLinkOnThisMachine()
    {
        Assert.True(GameCommandLine.TryParse([], out var options, out _));
        Assert.False(options.AddressPolicy.AcrossMachines);
        Assert.Equal(IPAddress.Loopback, options.AddressPolicy.BindAddress);
        Assert.Equal([IPAddress.Loopback], options.AddressPolicy.DiscoveryTargets);

        // The space after the comma is dropped, so the list gives two targets, in the order
        // written.
        Assert.True(GameCommandLine.TryParse(["--bind", "127.0.0.2", "--peers", "127.0.0.2, 127.0.0.3", "--pair"], out options, out _));
        Assert.True(options.Pair);
        Assert.Equal(IPAddress.Parse("127.0.0.2"), options.AddressPolicy.BindAddress);
        Assert.Equal([IPAddress.Parse("127.0.0.2"), IPAddress.Parse("127.0.0.3")], options.AddressPolicy.DiscoveryTargets);

        Assert.True(GameCommandLine.TryParse(["--lan"], out options, out _));
        Assert.True(options.AddressPolicy.AcrossMachines);
    }

    /// <summary>
    /// Some refusals are easy to miss: 127.1 is a short form, ::1 is loopback but IPv6, a single
    /// bad or empty entry rejects the whole list, and --lan excludes --bind and --peers even with
    /// loopback addresses.
    /// </summary>
    [Theory]
    [InlineData("--bind", "192.168.1.2")]
    [InlineData("--bind", "127.1")]
    [InlineData("--bind", "::1")]
    [InlineData("--peers", "127.0.0.2,10.0.0.7")]
    [InlineData("--peers", "127.0.0.2,")]
    [InlineData("--lan", "--bind", "127.0.0.2")]
    [InlineData("--lan", "--peers", "127.0.0.2")]
    public void NonLoopbackAddressesAreRefusedWithoutLan(params string[] args)
    {
        Assert.False(GameCommandLine.TryParse(args, out _, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
