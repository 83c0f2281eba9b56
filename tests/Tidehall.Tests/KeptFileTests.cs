/*
 * Checks KeptFile against real files, links, pipes and folders, each test in a new folder of its
 * own. Reading must report one of three outcomes: the text, a missing file, or a refusal with its
 * reason. Writing must either replace the content completely or leave the old file as it was, with
 * no temporary file left behind, and the FollowLink choice decides whether a link or its target is
 * replaced. The last tests cover the clean-up of leftover temporary files and the renaming of
 * damaged ones. Tests that need links or special files are skipped off Linux.
 */
using System.Text;
using Tidehall.Platform;

namespace Tidehall.Tests;

/// <summary>The one writer and reader of kept files, on the things that can be found in place of a file.</summary>
public class KeptFileTests
{
    private static string NewFolder()
    {
        var dir = Path.Combine(TestGame.NewRoot(), "kept");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Runs the system's mkfifo and waits for it to exit, so the pipe is in place before the read
    /// starts.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        mk.WaitForExit();
    }

    /// <summary>
    /// Pairs what stands at the path with a piece of the expected refusal. Null means no refusal:
    /// the file is read or, for "nothing", reported missing.
    /// </summary>
    public static TheoryData<string, string?> Places => new()
    {
        { "a regular file", null },
        { "a file with a byte-order mark", null },
        { "nothing", null },
        { "a folder", "folder" },
        { "a named pipe", "named pipe" },
        { "a link to a device", "device" },
        { "a link to nothing", "link to nothing" },
        { "an over-size file", "larger than 1 KiB" },
    };

    [SkippableTheory]
    [MemberData(nameof(Places))]
    public void The_reader_takes_a_regular_file_and_refuses_anything_else_unread_and_at_once(string what, string? refusal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses Linux special files");
        var dir = NewFolder();
        var path = Path.Combine(dir, "f.json");
        switch (what)
        {
            case "a regular file": File.WriteAllText(path, "{\"a\":1}"); break;
            // EF BB BF is the UTF-8 byte-order mark. The expected text is the same as for the
            // plain file, so the reader has to strip it.
            case "a file with a byte-order mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8]); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe": MakePipe(path); break;
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to nothing": File.CreateSymbolicLink(path, Path.Combine(dir, "gone")); break;
            // One byte over the 1024 that the read below allows, so this tests the edge of the
            // limit.
            case "an over-size file": File.WriteAllBytes(path, new byte[1025]); break;
        }

        // Opening a pipe that has no writer can block for good, and /dev/zero never ends. Reading
        // on another task with a 10 s wait turns such a hang into a failed test instead of a stuck
        // run.
        var task = Task.Run(() => KeptFile.ReadText(path, 1024));
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), $"{what}: the read never returned");
        var read = task.Result;

        if (what == "nothing") { Assert.Equal(KeptReadStatus.Missing, read.Status); return; }
        if (refusal == null)
        {
            Assert.Equal(KeptReadStatus.Read, read.Status);
            Assert.Equal("{\"a\":1}", read.Text);
            return;
        }
        Assert.Equal(KeptReadStatus.Refused, read.Status);
        Assert.Contains(refusal, read.Problem);
        // A refusal must leave the thing in place: the reader reports it and does not clear it
        // away.
        Assert.True(KeptFile.Exists(path), $"{what} was removed");
    }

    [SkippableFact]
    public void A_link_is_refused_where_links_are_not_followed()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses symbolic links");
        var dir = NewFolder();
        var target = Path.Combine(dir, "real.json");
        File.WriteAllText(target, "{}");
        var link = Path.Combine(dir, "s.json");
        File.CreateSymbolicLink(link, target);
        // Links are followed unless the caller says otherwise; the same link is refused in the
        // next call only because of followLink.
        Assert.Equal("{}", KeptFile.ReadText(link, 1024).Text);
        var refused = KeptFile.ReadText(link, 1024, followLink: false);
        Assert.Equal(KeptReadStatus.Refused, refused.Status);
        Assert.Contains("symbolic link", refused.Problem);
    }

    [SkippableFact]
    public void A_players_link_is_kept_and_its_target_replaced_while_an_unfollowed_link_is_replaced_by_the_file()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses symbolic links");
        var dir = NewFolder();
        var dotfiles = Path.Combine(dir, "dotfiles");
        Directory.CreateDirectory(dotfiles);
        var target = Path.Combine(dotfiles, "settings.json");
        File.WriteAllText(target, "old");
        var link = Path.Combine(dir, "settings.json");
        File.CreateSymbolicLink(link, target);

        KeptFile.Write(link, "new"u8);
        // The path is still a link to the same target, so the write went through it and did not
        // swap it for a regular file.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        // A second file here would be a temporary one left beside the target.
        Assert.Single(Directory.GetFiles(dotfiles));

        var planted = Path.Combine(dir, "slot.sav");
        File.CreateSymbolicLink(planted, target);
        // With FollowLink off the link itself gives way to a regular file, which then has no link
        // target, and the file it pointed to keeps "new".
        KeptFile.Write(planted, "slot"u8, new KeptWrite { FollowLink = false });
        Assert.Null(new FileInfo(planted).LinkTarget);
        Assert.Equal("slot", File.ReadAllText(planted));
        Assert.Equal("new", File.ReadAllText(target));

        // The settings file's own save, the same way.
        File.WriteAllText(target, "{}");
        var settings = new StoredSettings(link);
        settings.SetInt("MusicOn", 0);
        settings.Flush();
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        // Read straight from the target with a default of 1, so a 0 can only come from the value
        // saved through the link.
        Assert.Equal(0, new StoredSettings(target).GetInt("MusicOn", 1));
    }

    [Fact]
    public void A_write_over_its_limit_is_refused_and_leaves_the_old_file()
    {
        var dir = NewFolder();
        var path = Path.Combine(dir, "f.json");
        File.WriteAllText(path, "old");
        // 2048 bytes against a limit of 1024: the write must throw before the old content is
        // touched.
        var e = Assert.Throws<IOException>(() => KeptFile.Write(path, new byte[2048], new KeptWrite { MaxBytes = 1024 }));
        Assert.Contains("over its limit of 1 KiB", e.Message);
        Assert.Equal("old", File.ReadAllText(path));
        // The refused write leaves no partial file next to the old one.
        Assert.Single(Directory.GetFiles(dir));
    }

    [SkippableFact]
    public void Stale_temporary_files_go_and_nothing_else_does()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses symbolic links");
        var dir = NewFolder();
        var path = Path.Combine(dir, "player.json");
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "mine");
        // A leftover is known by its name: the kept file's name, a number, a hexadecimal part and
        // .tmp. The half-written JSON inside plays no part in the expected result.
        var stale = Path.Combine(dir, "player.json.4242.0123456789abcdef.tmp");
        File.WriteAllText(stale, "{\"Na");
        // This name fits the pattern too, but it is a link. Clean-up must remove the link and
        // leave the file it points to, which the check on "mine" proves.
        var staleLink = Path.Combine(dir, "player.json.77.feed.tmp");
        File.CreateSymbolicLink(staleLink, victim);
        // Ends in .tmp but has "notes" where the number and hexadecimal part would be, so it must
        // stay.
        var notOurs = Path.Combine(dir, "player.json.notes.tmp");
        File.WriteAllText(notOurs, "kept");
        // The name fits, yet it is a folder, and folders are left alone.
        var folder = Path.Combine(dir, "player.json.1.ab.tmp");
        Directory.CreateDirectory(folder);

        var pictures = Path.Combine(dir, "pictures");
        Directory.CreateDirectory(pictures);
        var picture = Path.Combine(pictures, "270101_120000.png");
        File.WriteAllText(picture, "png");
        var stalePicture = Path.Combine(pictures, "270101_120001.png.99.beef.tmp");
        File.WriteAllText(stalePicture, "half a png");

        KeptFile.RemoveStaleTemporaryFiles(path);
        // The folder form takes an extension instead of one file name, since each picture has a
        // different name. It finds the leftover even though its finished picture does not exist.
        KeptFile.RemoveStaleTemporaryFilesIn(pictures, ".png");

        Assert.False(File.Exists(stalePicture));
        Assert.True(File.Exists(picture));
        Assert.False(File.Exists(stale));
        Assert.False(KeptFile.Exists(staleLink));
        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.True(File.Exists(notOurs));
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_under_the_time_and_a_second_one_the_same_second_too()
    {
        var dir = NewFolder();
        var path = Path.Combine(dir, "player.json");
        var now = new DateTime(2027, 1, 1, 23, 59, 58);
        File.WriteAllText(path, "one");
        // The suffix is the given time as year, month, day, a dash, then hour, minute, second. The
        // file is moved and not copied, which frees the path for the next write.
        Assert.Equal(path + ".damaged-20270101-235958", KeptFile.SetAside(path, now, out _));
        File.WriteAllText(path, "two");
        // The name for this second is taken, so -2 is added and the first damaged file is not
        // overwritten.
        Assert.Equal(path + ".damaged-20270101-235958-2", KeptFile.SetAside(path, now, out _));
        Assert.Equal("one", File.ReadAllText(path + ".damaged-20270101-235958"));
        Assert.Equal("two", File.ReadAllText(path + ".damaged-20270101-235958-2"));
        Assert.False(File.Exists(path));
        Assert.Equal(Encoding.UTF8.GetBytes("two"), File.ReadAllBytes(path + ".damaged-20270101-235958-2"));
    }
}
