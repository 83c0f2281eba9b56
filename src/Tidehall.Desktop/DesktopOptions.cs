namespace Tidehall.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    public int Width = 1280;
    public int Height = 720;
    public bool SizeGiven;
    public int Frames;
    public string? Screenshot;
    public string? DataDir;
    public bool? Msaa;
    public int? Seed;
    public string? Lang;
    /// <summary>The frame cap; 0 draws as fast as the machine can (for measuring).</summary>
    public int Fps = 60;
    /// <summary>--help or -h: the usage on standard output, nothing else done.</summary>
    public bool Help;
    /// <summary>--version: the version and the build's commit, nothing else done.</summary>
    public bool Version;
    /// <summary>--write-icons DIR: the icon files a desktop menu shows, written instead of playing.</summary>
    public string? WriteIcons;
    /// <summary>--write-assets DIR: the models, tracks and sounds this build makes, written into DIR instead of playing (what an installation carries).</summary>
    public string? WriteAssets;

    public const string Usage =
        "usage: Tidehall [--size WxH] [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--msaa | --no-msaa] [--fps N] [--seed N] [--lang CODE]";

    /// <summary>What --help prints: the usage and a line for every option.</summary>
    public const string HelpText = Usage + """


        An idle car-merge game.

          --size WxH           window size (default 1280x720)
          --data-dir DIR       keep the settings, pictures and cloud slots in DIR (also TIDEHALL_DATA_DIR)
          --frames N           run N frames, then quit (with the quit save)
          --screenshot FILE    write the last frame to FILE as a PNG before quitting
          --msaa, --no-msaa    multisampling on or off (default: on with a graphics card)
          --fps N              frame cap (default 60; 0 for none)
          --seed N             seed the game's random numbers
          --lang CODE          menu language: en, ko, ja, zh_TW, de, fr, ru
          --write-icons DIR    write the game's icon as PNG files of the desktop's sizes into DIR
          --write-assets DIR   write the models, tracks and sounds this build makes into DIR
                               (read from the program's assets folder, a first start builds none)
          -h, --help           show this help
          --version            show the version and the build's commit

        The log of the last two runs: $XDG_STATE_HOME/Tidehall/tidehall.log (else ~/.local/state/Tidehall/).
        """;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--size":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) ||
                        o.Width < 200 || o.Height < 200)
                        throw new ArgumentException("--size wants WIDTHxHEIGHT, each at least 200");
                    o.SizeGiven = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), out o.Frames) || o.Frames < 1) throw new ArgumentException("--frames wants a positive number");
                    break;
                case "--screenshot":
                    var shot = Next();
                    if (shot.Length == 0) throw new ArgumentException("--screenshot wants a file name");
                    o.Screenshot = Path.GetFullPath(shot);
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (dir.Length == 0) throw new ArgumentException("--data-dir wants a folder");
                    o.DataDir = Path.GetFullPath(dir);
                    break;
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
                    if (Tidehall.Platform.LocaleLanguage.Parse(o.Lang) == Tidehall.Platform.SystemLanguage.Unknown)
                        throw new ArgumentException($"--lang wants a language code such as en, ko, ja, zh_TW, de, fr, ru (not \"{o.Lang}\")");
                    break;
                case "--help" or "-h": o.Help = true; return o;
                case "--version": o.Version = true; return o;
                case "--write-icons": o.WriteIcons = Path.GetFullPath(Next()); break;
                case "--write-assets": o.WriteAssets = Path.GetFullPath(Next()); break;
                default: throw new ArgumentException($"unknown option {args[i]}\n{Usage}");
            }
        }
        return o;
    }

    /// <summary>
    /// The folder of the pictures and the cloud slots: a data folder the player named holds them
    /// itself (nothing is written outside it); the default one has them beside it, in Tidehall/.
    /// </summary>
    public string ResolveFilesFolder()
    {
        var data = ResolveDataFolder();
        if (!string.IsNullOrEmpty(DataDir) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TIDEHALL_DATA_DIR"))) return data;
        return Path.GetDirectoryName(data)!;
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
