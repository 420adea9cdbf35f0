using System.Net;
using System.Net.NetworkInformation;

namespace Borvi.Server.Hosting;

/// <summary>
/// The host names a request may give when the server builds addresses from the request: those of the addresses it is bound
/// to. A server bound to every interface takes the machine's own names and addresses.
/// </summary>
public static class BoundHosts
{
    static readonly string[] LoopbackNames = ["localhost", "127.0.0.1", "[::1]"];

    /// <summary>The addresses named by "urls", "http_ports"/"https_ports" and the Kestrel endpoints of the configuration.</summary>
    public static IReadOnlyList<string> ConfiguredUrls(IConfiguration configuration)
    {
        var urls = new List<string>();
        urls.AddRange((configuration["urls"] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        foreach (var key in new[] { "http_ports", "https_ports" })
            if (!string.IsNullOrEmpty(configuration[key]))
                urls.Add("http://*:0");
        foreach (var endpoint in configuration.GetSection("Kestrel:Endpoints").GetChildren())
            if (endpoint["Url"] is { Length: > 0 } url)
                urls.Add(url);
        return urls;
    }

    /// <summary>The hosts (without port) that requests to <paramref name="urls"/> may name.</summary>
    public static IReadOnlyList<string> AllowedFor(IEnumerable<string> urls)
    {
        var hosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var url in urls)
        {
            var host = HostOf(url);
            if (host is "" or "*" or "+" or "0.0.0.0" or "[::]")
                AddMachineNames(hosts);
            else if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || IsLoopback(host))
                hosts.UnionWith(LoopbackNames);
            else
                hosts.Add(host);
        }
        return hosts.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The host of "scheme://host:port/...", IPv6 kept in brackets; wildcard forms returned as written.</summary>
    static string HostOf(string url)
    {
        var rest = url.Contains("://", StringComparison.Ordinal) ? url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..] : url;
        var end = rest.IndexOf('/');
        if (end >= 0)
            rest = rest[..end];
        if (rest.StartsWith('['))
            return rest[..(rest.IndexOf(']') + 1)];
        var colon = rest.LastIndexOf(':');
        return colon >= 0 ? rest[..colon] : rest;
    }

    static bool IsLoopback(string host) =>
        IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);

    static void AddMachineNames(HashSet<string> hosts)
    {
        hosts.UnionWith(LoopbackNames);
        hosts.Add(Dns.GetHostName());
        foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (network.OperationalStatus != OperationalStatus.Up)
                continue;
            foreach (var unicast in network.GetIPProperties().UnicastAddresses)
            {
                var address = unicast.Address;
                if (address.IsIPv6LinkLocal || address.IsIPv6SiteLocal)
                    continue;
                hosts.Add(address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString());
            }
        }
    }
}
