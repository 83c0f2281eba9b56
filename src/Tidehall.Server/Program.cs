using System.Collections;
using Tidehall.Server;

// The services server of Tidehall (coupons, players, leaderboard, achievements, saved games); see ServerCommand.Usage.

// Only --urls says where the server listens: the host's address variables are dropped (the server
// ignores them anyway; dropped, they do not even draw the host's warning about overriding them).
foreach (DictionaryEntry v in Environment.GetEnvironmentVariables())
{
    var name = (string)v.Key;
    foreach (var prefix in new[] { "ASPNETCORE_", "DOTNET_" })
        if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) &&
            new[] { "URLS", "HTTP_PORTS", "HTTPS_PORTS", "KESTREL__" }.Any(k => name[prefix.Length..].StartsWith(k, StringComparison.OrdinalIgnoreCase)))
            Environment.SetEnvironmentVariable(name, null);
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.Cancel();
});
return await ServerCommand.RunAsync(args, Console.Out, Console.Error, stop.Token);
