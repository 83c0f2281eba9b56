using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Tidehall.Server;

/// <summary>
/// Caps the open connections of one client address: one more is closed at once (the others go on),
/// so one client cannot hold every connection of the server. Trusted proxies are not capped.
/// </summary>
public sealed class ConnectionsPerAddress(int cap, IReadOnlyList<IPAddress> exempt)
{
    private readonly Dictionary<IPAddress, int> _open = new();

    public int Refused;

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async context =>
    {
        var address = (context.RemoteEndPoint as IPEndPoint)?.Address;
        if (address == null || cap <= 0 || exempt.Contains(address))
        {
            await next(context);
            return;
        }
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        lock (_open)
        {
            _open.TryGetValue(address, out int n);
            if (n >= cap)
            {
                Interlocked.Increment(ref Refused);
                context.Abort(new ConnectionAbortedException("too many connections from one address"));
                return;
            }
            _open[address] = n + 1;
        }
        try
        {
            await next(context);
        }
        finally
        {
            lock (_open)
            {
                if (_open[address] <= 1) _open.Remove(address);
                else _open[address]--;
            }
        }
    };
}
