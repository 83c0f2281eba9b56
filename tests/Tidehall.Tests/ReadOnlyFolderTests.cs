/*
 * Runs the game on a folder that cannot be written, made by mounting a small file system, filling
 * it and remounting it read-only. One test plays inside the test process; the other runs the built
 * program, first without a window and then with one. Both need Linux and root, and skip with a
 * reason where the mount cannot be made. Each mount is undone through Dispose.
 */
using System.Diagnostics;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Tests.Desktop;

namespace Tidehall.Tests;

/// <summary>A game folder on a file system mounted read-only: the game starts, plays, and says at once that nothing is saved.</summary>
public class ReadOnlyFolderTests
{
    /// <summary>A small file system of its own at a folder: filled while writable, then mounted read-only; unmounted on dispose.</summary>
    private sealed class ReadOnlyMount : IDisposable
    {
        private readonly string _at;

        /// <summary>
        /// Private, so an instance exists only after TryMake's first mount succeeded, and Dispose
        /// has something to undo.
        /// </summary>
        private ReadOnlyMount(string at) => _at = at;

        /// <summary>The mount, or null with the reason when this machine cannot make one (not root, no mount rights in a container).</summary>
        public static ReadOnlyMount? TryMake(string at, Action<string> fill, out string? reason)
        {
            reason = null;
            if (!OperatingSystem.IsLinux()) { reason = "read-only mounts are made the Linux way"; return null; }
            if (Environment.UserName != "root") { reason = "only root can mount a read-only file system for the test"; return null; }
            Directory.CreateDirectory(at);
            // A file system of its own is what lets this one folder turn read-only while the rest
            // of the disk stays writable.
            if (!Run("mount", "-t", "tmpfs", "-o", "size=8m", "tmpfs", at)) { reason = "mount -t tmpfs was refused here"; return null; }
            var mount = new ReadOnlyMount(at);
            // Must come before the remount, after which nothing can be written here.
            fill(at);
            if (!Run("mount", "-o", "remount,ro", at))
            {
                // The writable mount already exists at this point and the caller receives null, so
                // it has to be undone here.
                mount.Dispose();
                reason = "remounting read-only was refused here";
                return null;
            }
            return mount;
        }

        /// <summary>
        /// True just for exit code 0. A tool that is not installed raises Win32Exception, which
        /// counts as a refusal, so the test skips instead of failing. Arguments go in one by one,
        /// so a path with spaces needs no quoting.
        /// </summary>
        private static bool Run(string tool, params string[] args)
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(psi)!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }

        /// <summary>
        /// The lazy form detaches the folder at once even if a file in it is still open.
        /// </summary>
        public void Dispose() => Run("umount", "-l", _at);
    }

    /// <summary>
    /// Leaves a record with values the test can recognise, level 9 and 4242 coins, and a lock note
    /// that must not be taken for a running game.
    /// </summary>
    private static void Fill(string gameFolder)
    {
        var data = Path.Combine(gameFolder, "data");
        Directory.CreateDirectory(data);
        var settings = new StoredSettings(Path.Combine(data, "settings.json"));
        settings.SetString(Data.RecordKey, new JsonDataClass { fishLevel = 9, fishcountLimit = 10, fishCoin = 4242 }.ToJson());
        // Puts the record on disk while the folder is still writable.
        settings.Flush();
        File.WriteAllText(Path.Combine(data, DataFolderLock.FileName), "1\n");
    }

    [SkippableFact]
    public void The_game_starts_plays_and_shows_the_save_notice_at_once()
    {
        var root = TestGame.NewRoot();
        using var mount = ReadOnlyMount.TryMake(Path.Combine(root, "Tidehall"), Fill, out var reason);
        Skip.If(mount == null, reason);
        var settings = Path.Combine(root, "Tidehall", "data", "settings.json");
        var before = File.ReadAllBytes(settings);

        var t = TestGame.Launch(root: root);
        Assert.Equal(9, Data.fishLevel);
        Assert.Equal(4242, Data.fishCoin);
        // No step has run since the launch, so the notice may not wait for a first failed save
        // during play.
        Assert.True(t.Game.Hud.SaveNotice.activeInHierarchy);
        Assert.Contains("read-only", t.Game.Hud.SaveNoticeText.text);
        // Over a minute of play, the leaderboard and quitting are all occasions to save. The
        // failure must be recorded and the settings file stay byte for byte the same.
        t.Step(70);
        t.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
        t.Quit();
        Assert.NotNull(t.Data.SaveFailure);
        Assert.Equal(before, File.ReadAllBytes(settings));
    }

    [SkippableFact]
    public void The_program_is_not_already_running_there_and_a_window_quits_with_the_not_saved_code()
    {
        Skip.If(DesktopGame.FindProgram(out var missing) == null, missing);
        var root = TestGame.NewRoot();
        // The block unmounts this folder before the second half sets up its own.
        using (var mount = ReadOnlyMount.TryMake(Path.Combine(root, "Tidehall"), Fill, out var reason))
        {
            Skip.If(mount == null, reason);
            var run = ProgramRun.Run(Path.Combine(root, "Tidehall", "data"));
            Assert.True(run.ExitCode == GameWindowExit.NoWindow, $"exit {run.ExitCode}: {string.Join(" | ", run.ErrorLines)}");
            Assert.DoesNotContain(run.ErrorLines, l => l.Contains("already running"));
        }

        // The same under a window: it opens, shows the notice, and at the end says nothing was saved.
        ReadOnlyMount? windowMount = null;
        // The callback receives the data folder before the game runs. It removes that folder,
        // which must be empty, and mounts over its parent, where Fill makes the data folder anew.
        // The mount leaves the callback through windowMount.
        using var game = DesktopGame.LaunchWith(out var why, data =>
        {
            var gameFolder = Path.GetDirectoryName(data)!;
            Directory.Delete(data);
            windowMount = ReadOnlyMount.TryMake(gameFolder, Fill, out _);
        }, lastFrame: true, extraArgs: new[] { "--frames", "120" });
        // Declared after the game, so at the end of the test the mount is released first and the
        // game disposed next.
        using var unmount = windowMount;
        Skip.If(game == null, why);
        Skip.If(windowMount == null, "the read-only mount for the window could not be made");
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Equal(GameWindowExit.NotSaved, game.Process.ExitCode);
        Assert.Contains("Read-only file system", game.Process.StandardError);
        Assert.DoesNotContain("already running", game.Process.StandardError);
    }

    /// <summary>
    /// Takes its values from the desktop window's own constants, so the test follows them if they
    /// change.
    /// </summary>
    private static class GameWindowExit
    {
        public const int NoWindow = Tidehall.Desktop.GameWindow.ExitNoWindow;
        public const int NotSaved = Tidehall.Desktop.GameWindow.ExitNotSaved;
    }
}
