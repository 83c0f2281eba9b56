using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Tidehall.CouponServer;

/// <summary>The coupon web service: one form POST that spends a coupon and answers with its reply.</summary>
public static class CouponApp
{
    public const string SpendPath = "/Velbrook/SpendCoupon.php";

    /// <summary>The answer for a number that is unknown, used up or not a number: anything but an integer.</summary>
    public const string NotUsable = "unusable";

    /// <summary>Requests a client may make per minute by default (enough to mistype a few times, far too few to guess).</summary>
    public const int DefaultRatePerMinute = 20;

    private const string PolicyName = "per-client";

    /// <summary>Builds the server; <paramref name="ratePerMinute"/> 0 switches the rate limit off.</summary>
    public static WebApplication Build(string urls, string databaseFile, int ratePerMinute, bool quiet = false)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024;
            k.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
        });
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        var store = new CouponStore(databaseFile);
        builder.Services.AddSingleton(store);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = (int)HttpStatusCode.TooManyRequests;
            o.AddPolicy(PolicyName, context =>
            {
                if (ratePerMinute <= 0) return RateLimitPartition.GetNoLimiter("all");
                var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                return RateLimitPartition.GetSlidingWindowLimiter(client, _ => new SlidingWindowRateLimiterOptions
                {
                    PermitLimit = ratePerMinute,
                    Window = TimeSpan.FromMinutes(1),
                    SegmentsPerWindow = 6,
                    QueueLimit = 0,
                });
            });
        });

        var app = builder.Build();
        app.UseRateLimiter();
        app.MapPost(SpendPath, Spend).RequireRateLimiting(PolicyName);
        return app;
    }

    private static async Task<IResult> Spend(HttpRequest request, CouponStore store, CancellationToken cancel)
    {
        if (!request.HasFormContentType) return Results.Text(NotUsable);
        var form = await request.ReadFormAsync(cancel);
        var num = form["num"].ToString();
        if (!int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ||
            number < CouponStore.LowestNumber || number > CouponStore.HighestNumber)
            return Results.Text(NotUsable);
        var reply = await store.SpendAsync(number, cancel);
        return Results.Text(reply is int n ? n.ToString(CultureInfo.InvariantCulture) : NotUsable);
    }
}
