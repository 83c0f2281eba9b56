/*
 * Turns the command line into a DesktopOptions whose fields keep their defaults until an option
 * sets them, and works out where the game's data is kept. Parse reads the arguments from left to
 * right, so the last of a repeated option wins; a bad value, an unknown option and a request for
 * help all end it with an ArgumentException that carries the text to show. ResolveDataFolder works
 * on the result, since DataDir comes before the environment.
 */
namespace Tidehall.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    public int Width = 1280;
    public int Height = 720;
    public bool SizeGiven;
    /// <summary>
    /// Stays 0 when --frames is not given; Parse refuses a given value below 1, so 0 cannot come
    /// from the user.
    /// </summary>
    public int Frames;
    public string? Screenshot;
    public string? DataDir;
    /// <summary>
    /// Null when neither --msaa nor --no-msaa was given, which is not the same as false.
    /// </summary>
    public bool? Msaa;
    public int? Seed;
    public string? Lang;
    /// <summary>The frame cap; 0 draws as fast as the machine can (for measuring).</summary>
    public int Fps = 60;

    public const string Usage =
        "usage: Tidehall [--size WxH] [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--msaa | --no-msaa] [--fps N] [--seed N] [--lang CODE]";

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option; when there is
            // none, i has not moved and args[i] still names the option. The value may look like an
            // option: "--screenshot --msaa" takes "--msaa" as the file.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--size":
                    var parts = Next().Split('x', 'X');
                    // "800x600x2" splits into three parts and is refused. A failed TryParse writes
                    // 0 into the field, but the throw discards o.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) ||
                        o.Width < 200 || o.Height < 200)
                        throw new ArgumentException("--size wants WIDTHxHEIGHT, each at least 200");
                    o.SizeGiven = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), out o.Frames) || o.Frames < 1) throw new ArgumentException("--frames wants a positive number");
                    break;
                case "--screenshot": o.Screenshot = Path.GetFullPath(Next()); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Next()); break;
                case "--no-msaa": o.Msaa = false; break;
                case "--msaa": o.Msaa = true; break;
                case "--fps":
                    if (!int.TryParse(Next(), out o.Fps) || o.Fps < 0) throw new ArgumentException("--fps wants a number of frames a second (0: no cap)");
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), out var seed)) throw new ArgumentException("--seed wants a number");
                    o.Seed = seed;
                    break;
                case "--lang":
                    o.Lang = Next();
                    // The parsed language serves only as a test; Lang keeps the text as typed.
                    if (Tidehall.Platform.LocaleLanguage.Parse(o.Lang) == Tidehall.Platform.SystemLanguage.Unknown)
                        throw new ArgumentException($"--lang wants a language code such as en, ko, ja, zh_TW, de, fr, ru (not \"{o.Lang}\")");
                    break;
                case "--help" or "-h": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"unknown option {args[i]}\n{Usage}");
            }
        }
        return o;
    }

    /// <summary>The persistent data folder: the option, else TIDEHALL_DATA_DIR, else the XDG data home.</summary>
    public string ResolveDataFolder()
    {
        if (!string.IsNullOrEmpty(DataDir)) return DataDir;
        var env = Environment.GetEnvironmentVariable("TIDEHALL_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        // XDG_DATA_HOME=/x gives /x/Tidehall/data, while the two earlier choices are used without
        // this suffix.
        return Path.Combine(home, "Tidehall", "data");
    }
}
