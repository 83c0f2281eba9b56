using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tidehall.Server;

namespace Tidehall.Tests;

/// <summary>A web server of a test on a free port of 127.0.0.1, stopped when disposed.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IServiceStore? _ownedStore;

    private LoopbackServer(WebApplication app, string? databaseFile, IServiceStore? ownedStore)
    {
        _app = app;
        DatabaseFile = databaseFile;
        _ownedStore = ownedStore;
    }

    public string BaseAddress => _app.Urls.First();
    public string? DatabaseFile { get; }
    public Uri SpendAddress => new(new Uri(BaseAddress), ServerApp.SpendPath);

    /// <summary>The real services server on its own SQLite file (made if missing).</summary>
    public static async Task<LoopbackServer> CouponsAsync(string databaseFile, int ratePerMinute = 0)
    {
        var store = await ServerCommand.Open(databaseFile, create: true, CancellationToken.None);
        return await StartAsync(store, databaseFile, owned: true, o => o with { CouponRatePerMinute = ratePerMinute });
    }

    /// <summary>The real services server on a store the test made (and disposes itself); limits off unless set.</summary>
    public static Task<LoopbackServer> ServicesAsync(IServiceStore store, Func<ServerOptions, ServerOptions>? options = null) =>
        StartAsync(store, null, owned: false, options);

    private static async Task<LoopbackServer> StartAsync(IServiceStore store, string? file, bool owned, Func<ServerOptions, ServerOptions>? options)
    {
        var o = ServerOptions.UnlimitedOnLoopback(store);
        var app = ServerApp.Build(options?.Invoke(o) ?? o);
        await app.StartAsync();
        return new LoopbackServer(app, file, owned ? store : null);
    }

    /// <summary>A server whose spend address answers as <paramref name="handler"/> says.</summary>
    public static async Task<LoopbackServer> ScriptedAsync(Func<HttpContext, Task> handler)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapPost(ServerApp.SpendPath, handler);
        await app.StartAsync();
        return new LoopbackServer(app, null, null);
    }

    /// <summary>A loopback address where nothing listens: a port just bound and let go.</summary>
    public static string DownAddress()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public async ValueTask DisposeAsync()
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(cancel.Token);
        await _app.DisposeAsync();
        _ownedStore?.Dispose();
    }
}
