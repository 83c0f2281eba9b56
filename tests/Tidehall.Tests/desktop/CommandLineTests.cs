/*
 * Checks what a user sees from outside: exit codes, standard output, standard error and the files
 * left behind. Most tests start the built program through ProgramRun and are skipped when
 * FindProgram does not find it. Two need a real window, so they run it in an Xvfb session with a
 * silent ALSA device. The data folder and log tests call the library inside the test process, and
 * must put back the environment variables and Console.Error they change. All of them work under a
 * temporary root that Dispose deletes.
 */
using System.Text.RegularExpressions;
using Tidehall.Desktop;

namespace Tidehall.Tests.Desktop;

/// <summary>The program's first run as a new user meets it: the command line, a display that cannot be used, the files it writes.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so theory rows do not share this folder or
    /// the files in it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tidehall-cli-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The display variables are given explicitly so that the tester's own session does not decide
    /// the result, and the state folder lies under the root, where the tests look for the log. The
    /// name hides System.Environment inside this class, which is why that one is written in full
    /// below.
    /// </summary>
    private Dictionary<string, string?> Environment(string? display, string? wayland = null) => new()
    {
        ["DISPLAY"] = display,
        ["WAYLAND_DISPLAY"] = wayland,
        ["XDG_STATE_HOME"] = Path.Combine(_root, "state"),
    };

    /// <summary>
    /// The first row counts on no X server running as display 199. The last two expect the same
    /// message for variables that are null and variables that are empty.
    /// </summary>
    [SkippableTheory]
    [InlineData(":199", null, "cannot open the X display \":199\"")]
    [InlineData("nohost:0", null, "cannot open the X display \"nohost:0\"")]
    [InlineData(null, "wayland-0", "needs an X display, and only WAYLAND_DISPLAY (wayland-0) is set")]
    [InlineData(null, null, "no graphical display")]
    [InlineData("", "", "no graphical display")]
    public void A_display_that_cannot_be_used_ends_the_start_with_exit_1_and_one_line_saying_why(string? display, string? wayland, string why)
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        var data = Path.Combine(_root, "data");
        var run = ProgramRun.RunWith(new[] { "--data-dir", data, "--frames", "1" }, Environment(display, wayland));

        Assert.Equal(GameWindow.ExitNoWindow, run.ExitCode);
        // Exactly one line is allowed, so an exception trace or a library's own message on
        // standard error fails the test too.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("tidehall: ", line);
        Assert.Contains(why, line);
        // The log keeps the line for a start from a desktop menu.
        Assert.Contains(line, File.ReadAllText(Path.Combine(_root, "state", "Tidehall", RunLog.FileName)));
    }

    /// <summary>
    /// The last row puts help behind another option: it must still win over starting a game.
    /// </summary>
    [SkippableTheory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--size", "800x600", "--help")]
    public void Help_prints_the_usage_on_standard_output_and_exits_0(params string[] args)
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        // No display is given, so the usage has to be printed without opening a window.
        var run = ProgramRun.RunWith(args, Environment(null));

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        Assert.StartsWith("usage: Tidehall ", run.Output);
        // This list is kept by hand; a new option is not checked until it is added here.
        foreach (var option in new[] { "--size", "--data-dir", "--frames", "--screenshot", "--fps", "--seed", "--lang", "--version" })
            Assert.Contains(option, run.Output);
        // Asking for help starts nothing, so it keeps the last run's log.
        Assert.False(Directory.Exists(Path.Combine(_root, "state")));
    }

    [SkippableFact]
    public void Version_prints_the_version_and_the_commit_the_program_was_built_from()
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        var run = ProgramRun.RunWith(new[] { "--version" }, Environment(null));

        Assert.Equal(0, run.ExitCode);
        // Group 2 is either a full 40-digit commit or the fixed words for a build without git.
        var m = Regex.Match(run.Output.Trim(), @"^Tidehall (\d+\.\d+\.\d+) \(commit ([0-9a-f]{40}|unknown: built without git)\)$");
        Assert.True(m.Success, run.Output);
        // Null when git is missing or this is no checkout, and then the format alone is checked.
        // With a known head, the "unknown" form fails the comparison.
        var head = Git("rev-parse", "HEAD");
        // Built from this checkout (the test run builds it first): the commit is the one checked out.
        if (head != null) Assert.Equal(head, m.Groups[2].Value);
    }

    [SkippableFact]
    public void Write_assets_writes_the_file_the_asset_cache_reads_for_this_build_without_a_display()
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        // Neither "package" nor "assets" exists yet, so the program has to make both levels.
        var folder = Path.Combine(_root, "package", "assets");
        var run = ProgramRun.RunWith(new[] { "--write-assets", folder }, Environment(null));

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        // Named for this build (the program's game library is the one the tests run against), and whole.
        var path = new Tidehall.Scene.AssetCache(folder).FilePath;
        // Single also proves that no temporary or second file stays behind in the folder.
        Assert.Equal(path, Assert.Single(Directory.GetFiles(folder)));
        Assert.Equal(path, run.Output.Trim());
        using var file = File.OpenRead(path);
        // Reading starts behind the first 8 bytes, and the length handed to the stream is 8
        // shorter to match. The two numbers have to change together.
        file.Position = 8;
        Assert.NotNull(Tidehall.Scene.SceneAssets.TryRead(new Tidehall.Platform.CacheFolder.HashingStream(file, new System.IO.Hashing.XxHash64(), file.Length - 8)));
        // A folder that cannot be made: one line and a failed exit.
        File.WriteAllText(Path.Combine(_root, "a file"), "");
        // A folder cannot be made below a plain file, whatever rights the user running the tests
        // has.
        var refused = ProgramRun.RunWith(new[] { "--write-assets", Path.Combine(_root, "a file", "assets") }, Environment(null));
        Assert.Equal(1, refused.ExitCode);
        Assert.StartsWith("tidehall: the assets cannot be written into ", Assert.Single(refused.ErrorLines));
    }

    [SkippableTheory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--data-dir ", "--data-dir wants a folder")]
    [InlineData("--screenshot ", "--screenshot wants a file name")]
    public void A_wrong_command_line_exits_64_with_the_reason_on_standard_error(string args, string why)
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        // A trailing space in a row stands for an empty value: "--data-dir " becomes "--data-dir"
        // and "", while "--size" stays a single argument with its value missing.
        var parts = args.EndsWith(' ') ? new[] { args.Trim(), "" } : args.Split(' ');
        var run = ProgramRun.RunWith(parts, Environment(null));

        Assert.Equal(64, run.ExitCode);
        Assert.Contains(why, run.ErrorLines[0]);
        // Standard output stays empty, so a script reading it does not take an error for a result.
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// Named by the option, named by the variable, or not named at all. The option and the variable
    /// together are not covered.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_data_folder_the_player_names_holds_the_pictures_and_cloud_slots_too(bool option, bool variable)
    {
        var named = Path.Combine(_root, "named", "dir");
        // Parsed before the variables are set, so the Resolve calls below have to read them when
        // called.
        var options = DesktopOptions.Parse(option ? new[] { "--data-dir", named } : Array.Empty<string>());
        // Environment variables belong to the whole test process, so the old values are kept here
        // and put back in the finally block even when an assertion fails.
        var before = System.Environment.GetEnvironmentVariable("TIDEHALL_DATA_DIR");
        var beforeXdg = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            System.Environment.SetEnvironmentVariable("TIDEHALL_DATA_DIR", variable ? named : null);
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_root, "xdg"));
            var data = options.ResolveDataFolder();
            var files = options.ResolveFilesFolder();
            var settings = new Tidehall.Platform.StoredSettings(Path.Combine(data, "settings.json"));
            var platform = new DesktopPlatform(data, files, settings, 1, new Tidehall.Platform.RecordingAudioDevice(), Tidehall.Platform.SystemLanguage.English);
            var cloud = ((Tidehall.Platform.Services.LocalGameServices)platform.GameServices).DefaultCloudFolder;
            if (option || variable)
            {
                // A named folder serves as both data and files folder, with cloud directly inside
                // it. The default instead puts data one level below the files folder.
                Assert.Equal(named, data);
                Assert.Equal(named, files);
                Assert.Equal(Path.Combine(named, "cloud"), cloud);
            }
            else
            {
                // The default keeps its layout: Tidehall/data, with the pictures and cloud/ beside it.
                Assert.Equal(Path.Combine(_root, "xdg", "Tidehall", "data"), data);
                Assert.Equal(Path.Combine(_root, "xdg", "Tidehall"), files);
                Assert.Equal(Path.Combine(_root, "xdg", "Tidehall", "cloud"), cloud);
            }
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("TIDEHALL_DATA_DIR", before);
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", beforeXdg);
        }
    }

    /// <summary>
    /// Two ways to fail: the parent of the path is a plain file, or the path itself is a folder.
    /// </summary>
    [SkippableTheory]
    [InlineData("under-a-file/shot.png")]
    [InlineData("a-folder")]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_a_failed_exit(string where)
    {
        var dll = DesktopGame.FindProgram(out var reason);
        Skip.If(dll == null, reason);
        using var session = XvfbSession.TryStart(out reason, 800, 600);
        Skip.If(session == null, reason);
        // Both obstacles are made for both rows; the row picks which one the path runs into.
        File.WriteAllText(Path.Combine(_root, "under-a-file"), "a file, not a folder");
        Directory.CreateDirectory(Path.Combine(_root, "a-folder"));
        var shot = Path.Combine(_root, where);

        // The run ends by itself after 3 frames, so the failure is met on the normal way out and
        // not after a kill.
        var process = session.Run("dotnet", new[] { dll, "--data-dir", Path.Combine(_root, "data"), "--no-msaa", "--size", "400x300", "--frames", "3", "--screenshot", shot },
            AlsaNullDevice.Environment(_root));
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), process.StandardError);

        // The code is the screenshot's own, so a game that failed to open its window does not pass
        // as this case.
        Assert.Equal(GameWindow.ExitNoScreenshot, process.ExitCode);
        // One line says it (a machine without fonts adds a line of its own about that).
        var line = Assert.Single(process.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot"));
        Assert.StartsWith($"tidehall: the screenshot {shot} cannot be written", line);
        // The game itself ended well: its progress is saved.
        Assert.True(File.Exists(Path.Combine(_root, "data", "settings.json")));
    }

    [SkippableFact]
    public void With_a_named_data_folder_nothing_is_written_outside_it_and_the_xdg_folders()
    {
        var dll = DesktopGame.FindProgram(out var reason);
        Skip.If(dll == null, reason);
        using var session = XvfbSession.TryStart(out reason, 800, 600);
        Skip.If(session == null, reason);
        var home = Path.Combine(_root, "home");
        var named = Path.Combine(_root, "games", "tidehall");
        Directory.CreateDirectory(home);
        // Copies the ALSA variables and adds folders that all lie under the root, so a file the
        // game puts in its home or XDG folders can be found by the search below.
        var env = new Dictionary<string, string>(AlsaNullDevice.Environment(Path.Combine(_root, "alsa")))
        {
            ["HOME"] = home,
            // The XDG folders by their defaults under HOME; the session's own cache and state folders are not used.
            ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
            ["XDG_STATE_HOME"] = Path.Combine(home, ".local", "state"),
            ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
            ["TIDEHALL_CACHE_DIR"] = "",
        };
        // The working directory is the root too, so a file written by a relative path turns up in
        // the search.
        var process = session.Run("dotnet", new[] { dll, "--data-dir", named, "--no-msaa", "--size", "640x480" }, env, workingDirectory: _root);
        Assert.NotNull(session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(30)));
        var picture = Path.Combine(named, "ScreenShot.png");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Asks twice a second for up to 20 seconds, because a key sent before the game takes input
        // would be lost.
        while (!File.Exists(picture) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // F12 takes a picture; it is asked again until the game has started far enough to take it.
            session.Key("F12");
            Thread.Sleep(500);
        }
        Assert.True(File.Exists(picture), "F12 made no picture\n" + process.StandardError);
        // TERM asks the game to end rather than cutting it off; it must still exit with 0 and
        // leave its settings saved.
        using (var term = System.Diagnostics.Process.Start("kill", new[] { "-TERM", process.Process.Id.ToString() })) term.WaitForExit();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), process.StandardError);
        Assert.Equal(0, process.ExitCode);

        Assert.True(Directory.Exists(Path.Combine(named, "Velbrook")));
        Assert.True(File.Exists(Path.Combine(named, "settings.json")));
        var allowed = new[] { named, Path.Combine(home, ".cache"), Path.Combine(home, ".local", "state"), Path.Combine(_root, "alsa") };
        // Keeps files that are in none of the allowed folders. The added slash stops a sibling
        // such as "tidehall-old" from passing as part of "tidehall". Folders are dropped because
        // the parents of allowed ones would be listed as well.
        var outside = Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories)
            .Where(p => !allowed.Any(a => p == a || p.StartsWith(a + "/")) && !Directory.Exists(p))
            .ToList();
        Assert.True(outside.Count == 0, "written outside the named folder and the XDG folders: " + string.Join(", ", outside));
        // The search above passes over folders, so an empty default data folder has to be looked
        // for by itself.
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "share")), "the default data folder was made");
        Assert.True(File.Exists(Path.Combine(home, ".local", "state", "Tidehall", RunLog.FileName)));
    }

    [Fact]
    public void The_log_keeps_the_last_two_runs_and_never_writes_through_a_planted_link()
    {
        var folder = Path.Combine(_root, "state");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(_root, "precious.txt");
        File.WriteAllText(target, "keep me");
        var log = Path.Combine(folder, RunLog.FileName);
        // The link sits where the log will be created, so a plain open for writing would overwrite
        // the target file.
        File.CreateSymbolicLink(log, target);
        var error = Console.Error;
        try
        {
            Assert.NotNull(RunLog.Start(folder, "run one"));
            Console.Error.WriteLine("tidehall: a line of run one");
            // Start sends Console.Error into the log. The real writer is put back before the next
            // Start, so that each run begins from the same state.
            Console.SetError(error);
            Assert.NotNull(RunLog.Start(folder, "run two"));
            Console.Error.WriteLine("tidehall: a line of run two");
            Console.SetError(error);
            // The third start pushes run two into the previous file and drops run one.
            Assert.NotNull(RunLog.Start(folder, "run three"));
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Equal("keep me", File.ReadAllText(target));
        // Just these two names may be left. The found names are sorted, so the expected ones have
        // to be written in that order.
        Assert.Equal(new[] { RunLog.PreviousFileName, RunLog.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray());
        Assert.Equal("run two\ntidehall: a line of run two\n", File.ReadAllText(Path.Combine(folder, RunLog.PreviousFileName)));
        Assert.Equal("run three\n", File.ReadAllText(log));
        // The log is now a file of its own: the link was replaced, not followed.
        Assert.Null(new FileInfo(log).LinkTarget);
        // Read and write for the owner and nothing for others; Windows has no such file mode to
        // ask for.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(log));
    }

    /// <summary>
    /// Returns the trimmed output, or null when git reports failure or cannot be started. It runs
    /// in the test's build folder, from which git searches upwards for the repository.
    /// </summary>
    private static string? Git(params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Output is read to its end before waiting, since a child blocked on a full pipe would
            // not exit.
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when there is no git program to run, which counts as
            // having no commit to compare.
            return null;
        }
    }
}
