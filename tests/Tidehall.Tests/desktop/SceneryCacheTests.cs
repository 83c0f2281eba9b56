/*
 * Checks that SceneryCache gives back a stored picture only under the same key and size, refuses
 * damaged files, reads the newest picture ahead and limits how many it keeps. The Store and Load
 * helpers turn the cache's unmanaged pointers into byte arrays the tests can compare. Store also
 * calls Finish, so that the file is in place before a test inspects, alters or reloads it. Each
 * test case has its own instance and folder.
 */
using System.Runtime.InteropServices;
using Tidehall.Desktop.Render;

namespace Tidehall.Tests.Desktop;

public sealed class SceneryCacheTests : IDisposable
{
    /// <summary>
    /// A tiny picture with unequal sides; at four bytes a pixel it takes 7 * 5 * 4 = 140 bytes.
    /// </summary>
    private const int W = 7, H = 5;
    private readonly string _folder = Directory.CreateTempSubdirectory("tidehall-scenery-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The cast wraps past 255, and two different seeds give keys that differ in every byte.
    /// </summary>
    private static byte[] Key(byte seed) => Enumerable.Range(0, SceneryCache.KeyBytes).Select(i => (byte)(i * 7 + seed)).ToArray();

    private static byte[] Pixels(byte seed) => Enumerable.Range(0, W * H * 4).Select(i => (byte)(i * 13 + seed)).ToArray();

    private static void Store(SceneryCache cache, byte[] key, byte[] pixels, int width = W, int height = H)
    {
        var copy = Marshal.AllocHGlobal(pixels.Length);
        Marshal.Copy(pixels, 0, copy, pixels.Length);
        // The cache takes over the unmanaged block along with the function that frees it, so the
        // block must not be touched or freed here afterwards.
        cache.Store(key, width, height, copy, pixels.Length, Marshal.FreeHGlobal);
        cache.Finish(TimeSpan.FromSeconds(10));
    }

    private static byte[]? Load(SceneryCache cache, byte[] key, int width = W, int height = H)
    {
        byte[]? got = null;
        // The pixels are copied inside the callback, because the pointer is not relied on once
        // TryLoad has returned.
        bool found = cache.TryLoad(key, width, height, p =>
        {
            got = new byte[width * height * 4];
            Marshal.Copy(p, got, 0, got.Length);
        });
        // The callback must run exactly when the cache reports a find.
        Assert.Equal(found, got != null);
        return got;
    }

    [Fact]
    public void A_kept_picture_comes_back_whole_only_under_its_own_key_and_size()
    {
        var cache = new SceneryCache(_folder);
        var pixels = Pixels(3);
        Store(cache, Key(1), pixels);

        Assert.Equal(pixels, Load(new SceneryCache(_folder), Key(1)));
        Assert.Null(Load(new SceneryCache(_folder), Key(2)));
        Assert.Null(Load(new SceneryCache(_folder), Key(1), W + 1, H));
        // No temporary file may be left once the picture is stored.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    public static TheoryData<string> Damages => new() { "truncated", "longer", "pixel flipped", "checksum flipped", "magic", "key in header", "size in header", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_not_used(string damage)
    {
        var key = Key(9);
        var cache = new SceneryCache(_folder);
        Store(cache, key, Pixels(5));
        var path = cache.PathOf(key);
        var bytes = File.ReadAllBytes(path);
        // The header length places the cases below: magic at byte 0, size from 8, key from 16,
        // then the pixels.
        const int header = 8 + 4 + 4 + SceneryCache.KeyBytes;
        switch (damage)
        {
            case "truncated": bytes = bytes[..^3]; break;
            case "longer": bytes = [.. bytes, 0]; break;
            case "pixel flipped": bytes[header + 10] ^= 0x40; break;
            case "checksum flipped": bytes[^1] ^= 0x01; break;
            case "magic": bytes[0] ^= 0xFF; break;
            case "key in header": bytes[16] ^= 0x01; break;
            // Puts 8 where the size begins, though the picture is 7 wide.
            case "size in header": bytes[8] = W + 1; break;
            case "empty": bytes = []; break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.Null(Load(new SceneryCache(_folder), key));
    }

    [Fact]
    public void The_newest_picture_of_the_size_is_read_ahead_and_a_different_key_still_finds_its_own_file()
    {
        var writer = new SceneryCache(_folder);
        Store(writer, Key(1), Pixels(1));
        // Backdated so that the second picture is clearly the newer one, however coarse the file
        // clock is.
        File.SetLastWriteTimeUtc(writer.PathOf(Key(1)), DateTime.UtcNow.AddMinutes(-5));
        Store(writer, Key(2), Pixels(2));

        var ahead = new SceneryCache(_folder);
        ahead.Prefetch(W, H);
        Assert.Equal(Pixels(2), Load(ahead, Key(2)));

        var other = new SceneryCache(_folder);
        // Reads ahead the picture of key 2, which must not be handed out for key 1.
        other.Prefetch(W, H);
        Assert.Equal(Pixels(1), Load(other, Key(1)));
        // The read-ahead picture is handed out once; asked again, the file is read.
        Assert.Equal(Pixels(1), Load(other, Key(1)));
    }

    [Fact]
    public void Only_the_newest_pictures_are_kept()
    {
        var cache = new SceneryCache(_folder);
        int stored = SceneryCache.CachedPictures + 3;
        for (byte i = 0; i < stored; i++)
        {
            Store(cache, Key(i), Pixels(i));
            // Gives each picture a time one minute after the one before: the first is set "stored"
            // minutes back, the last one minute back. The order then does not hang on how fast the
            // loop runs.
            File.SetLastWriteTimeUtc(cache.PathOf(Key(i)), DateTime.UtcNow.AddMinutes(i - stored));
        }
        // This last store has the current time and must push out the oldest ones.
        Store(cache, Key(100), Pixels(100));

        var kept = Directory.GetFiles(_folder).Select(Path.GetFileName).ToHashSet();
        // Counts every file in the folder, so a leftover of another kind would fail this too.
        Assert.Equal(SceneryCache.CachedPictures, kept.Count);
        Assert.Contains(Path.GetFileName(cache.PathOf(Key(100))), kept);
        Assert.DoesNotContain(Path.GetFileName(cache.PathOf(Key(0))), kept);
        Assert.Contains(Path.GetFileName(cache.PathOf(Key((byte)(stored - 1)))), kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_means_nothing_is_kept()
    {
        // A folder cannot be created beneath a plain file, whatever rights the user has, so this
        // fails more dependably than removing permissions.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var cache = new SceneryCache(Path.Combine(blocker, "scenery"));
        // Must not throw: a failed write only leads to a miss on the next load.
        Store(cache, Key(1), Pixels(1));
        Assert.Null(Load(cache, Key(1)));
    }
}
