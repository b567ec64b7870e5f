using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Ombrel.Box.Http;

/// <summary>
/// The addresses the school's devices type (or scan) to reach the box: every non-loopback IPv4 address of the
/// machine's working interfaces, with the port the box listens on, as "192.168.1.20:8080".
/// </summary>
internal static class NetworkAddresses
{
    public static IReadOnlyList<string> For(IEnumerable<Uri> listening)
    {
        var ports = listening.Select(u => u.Port).Distinct().ToList();
        return [.. MachineIPv4().SelectMany(ip => ports.Select(port => ip + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
    }

    /// <summary>Whether every listening address is a loopback one: then no other device can reach the box.</summary>
    public static bool LoopbackOnly(IEnumerable<Uri> listening) =>
        listening.All(u => IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) ? IPAddress.IsLoopback(ip) : u.IsLoopback);

    private static IEnumerable<string> MachineIPv4()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return [];
        }

        return interfaces
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
            .Select(a => a.ToString())
            .Distinct()
            .Order(StringComparer.Ordinal);
    }
}
