using System.Diagnostics;
using System.Globalization;
using System.Net;
using Tidehall.Server;

// A bounded load on the coupon server: the real server on a loopback port with the rate limit off,
// a fresh SQLite file, closed-loop clients that each send one spend after another. Every run stops
// by itself after its time or its request cap, whichever comes first.
//   dotnet run -c Release --project bench/Tidehall.CouponLoad [seconds per level] [clients ...]
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 4;
int[] levels = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 1, 8, 32, 128 };
const int MaxRequestsPerLevel = 2_000_000;
seconds = Math.Clamp(seconds, 0.5, 60);

var folder = Directory.CreateTempSubdirectory("tidehall-couponload-").FullName;
var db = Path.Combine(folder, "coupons.db");
var store = await ServerCommand.Open(db, create: true, CancellationToken.None);
await store.AddCouponAsync(new Coupon(10000001, 3, int.MaxValue), replace: true);
var app = ServerApp.Build(new ServerOptions
{
    Endpoints = new[] { new IPEndPoint(IPAddress.Loopback, 0) },
    Store = store,
    CouponRatePerMinute = 0,
    MaxConnectionsPerAddress = 0,
    Quiet = true,
});
await app.StartAsync();
var address = new Uri(new Uri(app.Urls.First()), ServerApp.SpendPath);
using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 });

Console.WriteLine($"{"clients",8} {"requests",10} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"errors",7}   (one use spent or an unknown number looked up per request)");
try
{
    foreach (int clients in levels)
    {
        await Run(clients, Math.Min(1, seconds / 4), record: false);
        var (count, rps, p50, p99, errors) = await Run(clients, seconds, record: true);
        Console.WriteLine($"{clients,8} {count,10} {rps,10:F0} {p50,8:F2} {p99,8:F2} {errors,7}");
    }
}
finally
{
    await app.StopAsync();
    await app.DisposeAsync();
    store.Dispose();
    Directory.Delete(folder, recursive: true);
}
return 0;

async Task<(int count, double rps, double p50, double p99, int errors)> Run(int clients, double forSeconds, bool record)
{
    var stop = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(forSeconds);
    int sent = 0, errors = 0;
    var latencies = new List<double>[clients];
    var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
    {
        var mine = latencies[w] = new List<double>();
        var random = new Random(w);
        while (stop.Elapsed < until && Interlocked.Increment(ref sent) <= MaxRequestsPerLevel)
        {
            // Half the requests spend the big coupon, half ask for a number that does not exist.
            var num = random.Next(2) == 0 ? "10000001" : random.Next(20000000, 99999999).ToString(CultureInfo.InvariantCulture);
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                using var content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("num", num) });
                using var reply = await client.PostAsync(address, content);
                await reply.Content.ReadAsStringAsync();
                if (!reply.IsSuccessStatusCode) Interlocked.Increment(ref errors);
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref errors);
            }
            mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    })).ToArray();
    await Task.WhenAll(workers);
    double elapsed = stop.Elapsed.TotalSeconds;
    var all = latencies.SelectMany(l => l).Order().ToArray();
    if (!record || all.Length == 0) return (all.Length, 0, 0, 0, errors);
    double P(double q) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
    return (all.Length, all.Length / elapsed, P(0.50), P(0.99), errors);
}
