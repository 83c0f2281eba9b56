/*
 * Turns the simulator's command line into one options object and expands it into the list of runs.
 * Parse walks the arguments once, checks ranges as it goes and throws on the first bad one;
 * AllRuns then pairs each player with its seeds. The same options serve a worker process:
 * Workers.RunAsync passes it one player, one seed and a folder, and Workers.Serve takes just the
 * first run.
 */
using System.Globalization;

namespace Tidehall.Sim;

/// <summary>The command line of the simulator.</summary>
public sealed class SimOptions
{
    /// <summary>
    /// May be a fraction: SimRun rounds it to whole minutes, so 0.5 gives 30 CSV rows.
    /// </summary>
    public double Hours { get; private set; } = 1;
    public List<PlayerKind> Players { get; } = new();
    public int Seed { get; private set; } = 1;
    public int Runs { get; private set; } = 1;
    /// <summary>
    /// In a worker this is the folder of its single run, handed to SimRun as it stands.
    /// </summary>
    public string Out { get; private set; } = "sim-out";
    /// <summary>
    /// Null when --jobs was not given.
    /// </summary>
    public int? Jobs { get; private set; }

    /// <summary>The simulated window the players tap in.</summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Each run starts on the large track filled to its 35 cars instead of a new game (for timing the game's step).</summary>
    public bool FullTrack { get; private set; }

    /// <summary>Set in the child process of a parallel run: run one game and report on standard output.</summary>
    public bool Worker { get; private set; }

    /// <summary>
    /// Leaves out --worker, which Workers.RunAsync adds for the child process.
    /// </summary>
    public const string Usage =
        "usage: Tidehall.Sim --hours H --player idle|casual|active|away[,...] --seed N [--runs R] [--jobs J] [--size WxH] [--full-track] [--out DIR]\n" +
        "  --hours H    simulated hours per run (default 1)\n" +
        "  --player P   who plays; a comma list runs each of them (default active)\n" +
        "  --seed N     the first run's seed; run k of a player uses N + k (default 1)\n" +
        "  --runs R     runs per player, in parallel processes (default 1)\n" +
        "  --jobs J     at most J runs at a time (default: the number of cores)\n" +
        "  --size WxH   the window the players tap in (default 1280x720)\n" +
        "  --full-track start each run on the large track full (35 cars of levels 0 to 20) instead of a new game\n" +
        "  --out DIR    where the CSVs, the summary and the plot go (default sim-out)";

    /// <summary>
    /// A repeated option overrides the earlier one, except --player, which adds to the list. Text
    /// that is no number leaves as a FormatException, not an ArgumentException.
    /// </summary>
    public static SimOptions Parse(string[] args)
    {
        var o = new SimOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the loop does not read it as an
            // option. When nothing follows, the index stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--hours":
                    o.Hours = double.Parse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture);
                    // Written as a negation so that NaN, which fails every comparison, is refused
                    // too.
                    if (!(o.Hours > 0) || o.Hours > 10000) throw new ArgumentException("--hours must be above 0 and at most 10000");
                    break;
                case "--player":
                    foreach (var p in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        o.Players.Add(PlayerKinds.Parse(p));
                    break;
                case "--seed": o.Seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--runs":
                    o.Runs = int.Parse(Value(), CultureInfo.InvariantCulture);
                    if (o.Runs is < 1 or > 1000) throw new ArgumentException("--runs must be 1 to 1000");
                    break;
                case "--jobs":
                    o.Jobs = int.Parse(Value(), CultureInfo.InvariantCulture);
                    if (o.Jobs < 1) throw new ArgumentException("--jobs must be at least 1");
                    break;
                case "--out": o.Out = Value(); break;
                case "--size":
                    var size = Value().Split('x');
                    // Both numbers must parse and be in range before either is stored; "1280x720"
                    // splits into 1280 and 720.
                    if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(size[1], CultureInfo.InvariantCulture, out int h) || w is < 320 or > 8192 || h is < 320 or > 8192)
                        throw new ArgumentException("--size is WIDTHxHEIGHT, each 320 to 8192");
                    (o.Width, o.Height) = (w, h);
                    break;
                case "--full-track": o.FullTrack = true; break;
                case "--worker": o.Worker = true; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Filled in after the loop, since a preset default would stay beside the players asked
        // for. It also covers a list with no names, such as ",".
        if (o.Players.Count == 0) o.Players.Add(PlayerKind.Active);
        return o;
    }

    /// <summary>Every run this command asks for: each player, <see cref="Runs"/> times, with seeds counting up.</summary>
    public IEnumerable<(PlayerKind Player, int Seed)> AllRuns()
    {
        // Players idle,casual with seed 5 and 2 runs give idle 5, idle 6, casual 5, casual 6.
        foreach (var p in Players)
            for (int k = 0; k < Runs; k++) yield return (p, Seed + k);
    }

    public static string RunFolderName(PlayerKind player, int seed) => $"{player.Name()}-seed{seed}";
}
