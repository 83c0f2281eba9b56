/*
 * Turns the --urls text into endpoints to listen on, and reads from /proc how many descriptors the
 * process may open and holds now. Parse checks each entry in turn and throws ArgumentException at
 * the first bad one, so a caller gets a complete list or none. The two /proc readers answer null
 * instead of throwing on an I/O or access error; ServerApp.DefaultMaxConnections puts its own
 * numbers in place of a null. Nothing is kept between calls.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tidehall.Server;

/// <summary>
/// The addresses of --urls, parsed by the server itself so it listens exactly there: http only, the
/// host an IP address or "localhost" (both loopbacks), a port, no path.
/// </summary>
public static class Listening
{
    public static List<IPEndPoint> Parse(string urls)
    {
        var list = new List<IPEndPoint>();
        foreach (var raw in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "localhost:5080" parses as an absolute URI whose scheme is "localhost", hence the
            // second test on the raw text. ExplicitPort also relies on "://" being there.
            if (!Uri.TryCreate(raw, UriKind.Absolute, out var uri) || !raw.Contains("://", StringComparison.Ordinal))
                throw new ArgumentException($"--urls: '{raw}' is not an address like http://127.0.0.1:5080");
            if (uri.Scheme != Uri.UriSchemeHttp)
                throw new ArgumentException($"--urls: '{raw}' is not http:// (put a TLS reverse proxy in front for https)");
            if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.UserInfo.Length > 0 || uri.Fragment.Length > 0)
                throw new ArgumentException($"--urls: '{raw}' has more than a host and a port");
            // Uri.Port would answer 80 for a missing port, so the raw text is searched instead.
            if (!ExplicitPort(raw, out int port))
                throw new ArgumentException($"--urls: '{raw}' names no port (http://HOST:PORT)");
            // Uri.Host keeps the brackets of an IPv6 literal: "[::1]" becomes "::1" here.
            var host = uri.Host.Trim('[', ']');
            if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                list.Add(new IPEndPoint(IPAddress.Loopback, port));
                if (Socket.OSSupportsIPv6 && HasIPv6Loopback()) list.Add(new IPEndPoint(IPAddress.IPv6Loopback, port));
            }
            else if (IPAddress.TryParse(host, out var address) && IsLiteral(host))
                list.Add(new IPEndPoint(address, port));
            else
                throw new ArgumentException($"--urls: '{uri.Host}' is not an IP address or localhost (give the address to listen on, e.g. 127.0.0.1 or 0.0.0.0)");
        }
        // Reached by text such as ";" whose entries are all empty.
        if (list.Count == 0) throw new ArgumentException("--urls names no address");
        return list;
    }

    /// <summary>Whether the text is a whole IP literal (IPAddress.TryParse also takes "1" or "127.1").</summary>
    private static bool IsLiteral(string host) =>
        host.Contains(':') || (host.Split('.').Length == 4 && host.Split('.').All(p => p.Length is > 0 and <= 3 && p.All(char.IsAsciiDigit)));

    private static bool ExplicitPort(string raw, out int port)
    {
        port = 0;
        var afterScheme = raw[(raw.IndexOf("://", StringComparison.Ordinal) + 3)..].TrimEnd('/');
        int colon = afterScheme.LastIndexOf(':');
        if (colon < 0 || afterScheme.EndsWith(']')) return false;
        return int.TryParse(afterScheme[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535;
    }

    /// <summary>
    /// Tries a real bind, on a port the system picks, because an OS that supports IPv6 may still
    /// have no ::1 configured.
    /// </summary>
    private static bool HasIPv6Loopback()
    {
        try
        {
            using var s = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp);
            s.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The descriptors the process holds open now (null where /proc does not say).</summary>
    public static long? OpenDescriptors()
    {
        try { return Directory.GetFiles("/proc/self/fd").Length; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The soft limit of open files of this process (null where it cannot be read).</summary>
    public static long? OpenFileLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    // The soft limit is the first column after the label; "unlimited" is no number
                    // and gives null.
                    var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
