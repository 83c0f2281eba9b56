using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tidehall.CouponServer;

namespace Tidehall.Tests;

/// <summary>A web server of a test on a free port of 127.0.0.1, stopped when disposed.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string? databaseFile)
    {
        _app = app;
        DatabaseFile = databaseFile;
    }

    public string BaseAddress => _app.Urls.First();
    public string? DatabaseFile { get; }
    public Uri SpendAddress => new(new Uri(BaseAddress), CouponApp.SpendPath);

    /// <summary>The real coupon server on its own database file.</summary>
    public static async Task<LoopbackServer> CouponsAsync(string databaseFile, int ratePerMinute = 0)
    {
        var app = CouponApp.Build("http://127.0.0.1:0", databaseFile, ratePerMinute, quiet: true);
        await app.StartAsync();
        return new LoopbackServer(app, databaseFile);
    }

    /// <summary>A server whose spend address answers as <paramref name="handler"/> says.</summary>
    public static async Task<LoopbackServer> ScriptedAsync(Func<HttpContext, Task> handler)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapPost(CouponApp.SpendPath, handler);
        await app.StartAsync();
        return new LoopbackServer(app, null);
    }

    /// <summary>A loopback address where nothing listens: a port just bound and let go.</summary>
    public static string DownAddress()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public async ValueTask DisposeAsync()
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(cancel.Token);
        await _app.DisposeAsync();
    }
}
