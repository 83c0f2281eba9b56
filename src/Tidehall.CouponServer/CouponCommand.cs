/*
 * Turns the server's command line into calls on CouponStore and CouponApp. Run wraps RunOrThrow
 * and translates exceptions into messages and exit codes, so the parsing code simply throws
 * ArgumentException on bad input. RunOrThrow first splits the arguments into positional ones and
 * options, then each command checks which it accepts before it opens the store. Coupon replies
 * carry their kind in their sign, which add writes and Describe reads back.
 */
using System.Globalization;

namespace Tidehall.CouponServer;

/// <summary>The command line of the coupon server.</summary>
public static class CouponCommand
{
    public const string Usage = """
        usage:
          add NUMBER (--coins N | --level L) [--uses K] --db FILE
              N: the reply, paid in the game as N x 10,000 coins; L: the car level 0..88 the record is raised to
          list --db FILE
          revoke NUMBER --db FILE
          serve --urls URL --db FILE [--rate-limit PER_MINUTE]   (0 switches the limit off)
        """;

    /// <summary>
    /// Returns 0 on success, 1 when the database or a file fails or the coupon to revoke does not
    /// exist, and 64 for a wrong command line, which also prints the usage. Other exceptions pass
    /// through to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            return RunOrThrow(args, output);
        }
        catch (ArgumentException e)
        {
            error.WriteLine("coupons: " + e.Message);
            error.WriteLine(Usage);
            return 64;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("coupons: " + e.Message);
            return 1;
        }
    }

    private static int RunOrThrow(string[] args, TextWriter output)
    {
        if (args.Length == 0) throw new ArgumentException("no command");
        var command = args[0];
        var positional = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
                // Options are stored with their dashes, so "--uses 3" becomes the key "--uses"
                // with the value "3". A repeated option is refused rather than letting one value
                // win.
                if (!options.TryAdd(args[i], args[i + 1])) throw new ArgumentException($"{args[i]} given twice");
                i++;
            }
            else positional.Add(args[i]);
        }
        // Evaluated where the store is needed, so mistakes in the other arguments are reported
        // before any database is opened.
        string Db() => options.TryGetValue("--db", out var db) ? db : throw new ArgumentException("--db FILE is missing");
        // Parsing accepts any option name; this is where a misplaced or misspelt one is caught, as
        // in "list --uses 3".
        void Only(params string[] allowed)
        {
            foreach (var k in options.Keys)
                if (!allowed.Contains(k)) throw new ArgumentException($"{command} does not take {k}");
        }

        switch (command)
        {
            case "add":
            {
                Only("--db", "--coins", "--level", "--uses");
                if (positional.Count != 1) throw new ArgumentException("add takes one coupon number");
                int number = CouponNumber(positional[0]);
                bool coins = options.TryGetValue("--coins", out var c), level = options.TryGetValue("--level", out var l);
                // The two are equal when both are given and also when neither is, so one test
                // covers both mistakes.
                if (coins == level) throw new ArgumentException("give exactly one of --coins N and --level L");
                // Coins are stored as a positive reply and a level as its negative: "--coins 3"
                // gives 3, "--level 12" gives -12. Level 0 is stored as 0, which is why coins must
                // start at 1.
                int reply = coins ? Int(c!, "--coins", 1, int.MaxValue) : -Int(l!, "--level", 0, CouponStore.HighestLevel);
                int uses = options.TryGetValue("--uses", out var u) ? Int(u, "--uses", 1, int.MaxValue) : 1;
                new CouponStore(Db()).Add(number, reply, uses);
                output.WriteLine($"added {Describe(new Coupon(number, reply, uses))}");
                return 0;
            }
            case "list":
            {
                Only("--db");
                if (positional.Count != 0) throw new ArgumentException("list takes no arguments");
                foreach (var coupon in new CouponStore(Db()).List()) output.WriteLine(Describe(coupon));
                return 0;
            }
            case "revoke":
            {
                Only("--db");
                if (positional.Count != 1) throw new ArgumentException("revoke takes one coupon number");
                int number = CouponNumber(positional[0]);
                // Revoke reports whether the coupon was there; an unknown number is an ordinary
                // answer on the output, with exit code 1.
                if (!new CouponStore(Db()).Revoke(number))
                {
                    output.WriteLine($"no coupon {number:D8}");
                    return 1;
                }
                output.WriteLine($"revoked {number:D8}");
                return 0;
            }
            case "serve":
            {
                Only("--db", "--urls", "--rate-limit");
                if (positional.Count != 0) throw new ArgumentException("serve takes no arguments");
                var urls = options.TryGetValue("--urls", out var x) ? x : throw new ArgumentException("--urls URL is missing");
                // The minimum is 0 here, because 0 is the value that switches the limit off.
                int rate = options.TryGetValue("--rate-limit", out var r) ? Int(r, "--rate-limit", 0, int.MaxValue) : CouponApp.DefaultRatePerMinute;
                var app = CouponApp.Build(urls, Db(), rate);
                output.WriteLine($"serving {CouponApp.SpendPath} on {urls} from {Path.GetFullPath(Db())}" +
                    (rate > 0 ? $", {rate} requests a minute per client" : ", no rate limit"));
                // Blocks until the server is shut down.
                app.Run();
                return 0;
            }
            default:
                throw new ArgumentException($"unknown command '{command}'");
        }
    }

    /// <summary>
    /// Splits on the sign that add gave the reply, so 0 reads as level 0. The product is taken as
    /// long because a reply of 300000 already gives 3,000,000,000, beyond an int.
    /// </summary>
    public static string Describe(Coupon c) =>
        $"{c.Number:D8}  " + (c.Reply > 0
            ? $"coins {c.Reply} ({(long)c.Reply * 10000:N0} coins)"
            : $"level {-c.Reply}") + $"  uses left {c.UsesLeft}";

    private static int CouponNumber(string text)
    {
        // Only ASCII digits pass, so signs and spaces are refused and the parse cannot overflow:
        // eight digits reach 99,999,999 at most. Leading zeros vanish in the int, and D8 restores
        // them on output.
        if (text.Length != 8 || !text.All(char.IsAsciiDigit)) throw new ArgumentException($"'{text}' is not an 8-digit coupon number");
        return int.Parse(text, CultureInfo.InvariantCulture);
    }

    private static int Int(string text, string name, int min, int max)
    {
        // NumberStyles.None admits digits alone, so "-5", "+5" and "1,000" are refused, and a
        // number too large for an int fails the parse and gets the same message. Both bounds are
        // included.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ArgumentException($"{name} wants a whole number from {min} to {max}, not '{text}'");
        return v;
    }
}
