/*
 * Checks the address rules behind UPnP discovery, calling the static methods directly with no
 * network traffic. They cover which broadcast address an interface gives, which addresses count as
 * local, and how a control address from a device description is resolved or refused.
 */
using System.Net;
using Pellux.UPnP;

namespace Pellux.Tests.UPnP;

public sealed class UPnPAddressTests
{
    [Theory]
    [InlineData("192.168.1.37", "255.255.255.0", "192.168.1.255")]
    [InlineData("10.1.2.3", "255.0.0.0", "10.255.255.255")]
    [InlineData("172.16.5.4", "255.255.240.0", "172.16.15.255")]
    [InlineData("192.168.1.37", "255.255.255.255", "192.168.1.37")]
    [InlineData("192.168.1.37", null, "255.255.255.255")]
    public void BroadcastAddressIsTheFirstIPv4AddressOrNotItsMask(string address, string? mask, string expected)
    {
        // The empty and IPv6 entries come first and must be skipped; the last entry is a second
        // IPv4 address that must not win.
        var addresses = new (IPAddress?, IPAddress?)[]
        {
            (null, null),
            (IPAddress.Parse("fe80::1"), null),
            (IPAddress.Parse(address), mask == null ? null : IPAddress.Parse(mask)),
            (IPAddress.Parse("10.9.9.9"), IPAddress.Parse("255.0.0.0")),
        };

        Assert.Equal(IPAddress.Parse(expected), NetUtility.BroadcastAddressOf(addresses));
    }

    [Fact]
    public void InterfaceWithOnlyIPv6AddressesBroadcastsEverywhere()
    {
        Assert.Equal(IPAddress.Broadcast, NetUtility.BroadcastAddressOf([(IPAddress.Parse("fe80::1"), null), (IPAddress.IPv6Loopback, null)]));
    }

    [Fact]
    public void MaskOfAnotherLengthIsAnArgumentError()
    {
        // The IPv6 mask has 16 bytes against the address's 4, so they cannot be combined byte by
        // byte.
        var error = Assert.Throws<ArgumentException>(
            () => NetUtility.BroadcastAddressOf([(IPAddress.Parse("192.168.1.2"), IPAddress.Parse("ffff:ffff::"))]));
        Assert.Equal("Lengths of IP address and subnet mask do not match.", error.Message);
    }

    /// <summary>
    /// Rows sit just inside and outside the ranges: for 172.x the second octet must be 16 to 31. An
    /// IPv4 address mapped into IPv6 is judged by the IPv4 address it carries.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.1", true)]
    [InlineData("172.16.0.1", true)]
    [InlineData("172.31.255.254", true)]
    [InlineData("172.32.0.1", false)]
    [InlineData("172.15.0.1", false)]
    [InlineData("192.168.0.1", true)]
    [InlineData("192.169.0.1", false)]
    [InlineData("169.254.10.10", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("8.8.8.8", false)]
    [InlineData("100.64.0.1", false)]
    [InlineData("::ffff:192.168.1.1", true)]
    [InlineData("::ffff:1.1.1.1", false)]
    [InlineData("fe80::1", true)]
    [InlineData("fd00::1", true)]
    [InlineData("2001:db8::1", false)]
    public void OnlyPrivateLinkLocalAndLoopbackAddressesAreLocal(string address, bool expected)
    {
        Assert.Equal(expected, UPnPHelper.IsLocalAddress(IPAddress.Parse(address)));
    }

    /// <summary>
    /// Null means refused. The port may differ from the description's but the host may not, and an
    /// address starting with two slashes names a host of its own. A plain relative "ctl" replaces
    /// the last segment of the description's path.
    /// </summary>
    [Theory]
    [InlineData("http://192.168.1.1:5000/rootDesc.xml", "/ctl/IPConn", "http://192.168.1.1:5000/ctl/IPConn")]
    [InlineData("http://192.168.1.1:5000/desc/root.xml", "ctl", "http://192.168.1.1:5000/desc/ctl")]
    [InlineData("http://192.168.1.1:5000/rootDesc.xml", "http://192.168.1.1:49000/ctl", "http://192.168.1.1:49000/ctl")]
    [InlineData("http://192.168.1.1:5000/rootDesc.xml", "/upnp/ctl.cgi", "http://192.168.1.1:5000/upnp/ctl.cgi")]
    [InlineData("http://192.168.1.1:5000/rootDesc.xml", "http://192.168.1.2:5000/ctl", null)]
    [InlineData("http://192.168.1.1:5000/rootDesc.xml", "http://evil.example/ctl", null)]
    [InlineData("http://192.168.1.1:5000/rootDesc.xml", "ftp://192.168.1.1/ctl", null)]
    [InlineData("http://192.168.1.1:5000/rootDesc.xml", "//192.168.1.9/ctl", null)]
    public void ControlAddressResolvesOnTheDescriptionsHostOnly(string description, string control, string? expected)
    {
        Assert.Equal(expected, UPnPHelper.CombineUrls(new Uri(description), control)?.AbsoluteUri);
    }
}
