/*
 * Checks which addresses the LAN policy lets the transport bind to, send discovery to and accept
 * peers from. IPv4 addresses mapped into IPv6 must be judged like the plain IPv4 address they
 * carry.
 */
using System.Net;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class LanAddressPolicyTests
{
    [Fact]
    public void The_default_sends_discovery_to_127_0_0_1_only_and_accepts_only_loopback_peers()
    {
        LanAddressPolicy policy = LanAddressPolicy.LoopbackOnly;

        Assert.Equal([IPAddress.Loopback], policy.GetDiscoveryTargets());
        Assert.Equal(IPAddress.Loopback, policy.BindAddress);
        Assert.True(policy.AllowsPeer(IPAddress.Parse("127.0.0.2")));
        Assert.True(policy.AllowsPeer(IPAddress.Parse("::ffff:127.0.0.2")));
        Assert.False(policy.AllowsPeer(IPAddress.Parse("192.168.1.20")));
        Assert.False(policy.AllowsPeer(IPAddress.Parse("::ffff:192.168.1.20")));
    }

    [Theory]
    [InlineData("127.0.0.1", "192.168.1.255")]
    [InlineData("127.0.0.1", "255.255.255.255")]
    [InlineData("127.0.0.1", "::1")]
    [InlineData("10.0.0.5", "127.0.0.1")]
    public void A_loopback_policy_refuses_addresses_outside_127_0_0_0_8(string bind, string target)
    {
        Assert.Throws<ArgumentException>(() => LanAddressPolicy.Loopback(IPAddress.Parse(bind), IPAddress.Parse(target)));
    }

    [Fact]
    public void Mapped_addresses_read_back_as_IPv4_text()
    {
        Assert.Equal("127.0.0.2", LanAddressPolicy.Normalize(IPAddress.Parse("::ffff:127.0.0.2")).ToString());
    }
}
