/*
 * Checks that a font atlas kept on disk reads back equal to a freshly made one, and that a damaged
 * or outdated file gives no atlas. xunit builds a new instance for each test case, so each case
 * works in its own temporary folder, which Dispose deletes. A test first gets a reference atlas
 * from Made and skips when that is null; it then drives FontAtlasCache directly, or goes through
 * FontLibrary.Prepare with a cache. FontLibrary reports on its latest run through static members,
 * so these must be read before Prepare is called again.
 */
using Tidehall.Desktop.Render;

namespace Tidehall.Tests.Desktop;

public sealed class FontAtlasCacheTests : IDisposable
{
    /// <summary>
    /// Mixes Latin, digits and Cyrillic, and repeats some characters ('l', '3', '5', the space), so
    /// keys and atlases are made from a list with duplicates.
    /// </summary>
    private static readonly int[] Codepoints = "Tidehall 35/35 Привет".Select(c => (int)c).ToArray();
    private readonly string _folder = Directory.CreateTempSubdirectory("tidehall-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Gives an atlas made without a cache, which the caller must dispose, or null and a reason
    /// when it has no image; the imageless atlas is disposed here. Where CI is set, Report throws,
    /// so the test fails instead of skipping.
    /// </summary>
    private static FontLibrary.PreparedAtlas? Made(out string? reason)
    {
        var atlas = FontLibrary.Prepare(24, Codepoints);
        reason = atlas.HasImage ? null : MissingSetUp.Report("no fonts are installed (fontconfig found no usable font)");
        if (atlas.HasImage) return atlas;
        atlas.Dispose();
        return null;
    }

    private static void AssertSame(FontLibrary.PreparedAtlas expected, FontLibrary.PreparedAtlas actual)
    {
        Assert.Equal(expected.BaseSize, actual.BaseSize);
        Assert.Equal(expected.Glyphs, actual.Glyphs);
        Assert.Equal(expected.Outlines, actual.Outlines);
        Assert.Equal(expected.WhiteArea, actual.WhiteArea);
        foreach (int cp in Codepoints) Assert.Equal(expected.IndexOf(cp), actual.IndexOf(cp));
        // The sizes must match before the pixel loop, which uses the expected bounds to read both
        // atlases.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        // Samples every third column of every third row, about one pixel in nine, to keep the
        // comparison quick.
        for (int y = 0; y < expected.Height; y += 3)
            for (int x = 0; x < expected.Width; x += 3)
                Assert.True(expected.CoverageAt(x, y) == actual.CoverageAt(x, y), $"pixel ({x}, {y}) differs");
    }

    [SkippableFact]
    public void A_kept_atlas_reads_back_as_it_was_made_with_its_sources_and_warning()
    {
        using var made = Made(out var reason);
        Skip.If(made == null, reason);
        var cache = new FontAtlasCache(_folder);
        var key = cache.KeyOf(24, true, Codepoints);
        // Copied so that the expected sources stay fixed whatever later happens to the static
        // property.
        var sources = new Dictionary<string, string>(FontLibrary.LastSources);
        cache.Store(key, made, sources, "fonts: a warning");

        // A second cache object over the same folder has nothing in memory, so the atlas can only
        // come from the file.
        var kept = new FontAtlasCache(_folder).TryLoad(key);
        Assert.NotNull(kept);
        using var read = kept.Atlas;
        AssertSame(made, read);
        Assert.Equal(sources, kept.Sources);
        Assert.Equal("fonts: a warning", kept.Warning);

        // The size and the set of characters are both part of the key: 25 for 24, or one added
        // 'Q', must find nothing.
        Assert.Null(cache.TryLoad(cache.KeyOf(25, true, Codepoints)));
        Assert.Null(cache.TryLoad(cache.KeyOf(24, true, Codepoints.Append('Q'))));
    }

    [SkippableTheory]
    [InlineData("a byte of the image")]
    [InlineData("the checksum")]
    [InlineData("cut short")]
    [InlineData("the key")]
    public void A_damaged_atlas_file_is_made_again(string damage)
    {
        using var made = Made(out var reason);
        Skip.If(made == null, reason);
        var cache = new FontAtlasCache(_folder);
        var key = cache.KeyOf(24, true, Codepoints);
        cache.Store(key, made, FontLibrary.LastSources, "");
        var path = cache.PathOf(key);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // XOR changes the byte whatever its value was, so the three flips can never leave the
            // file as it was.
            case "a byte of the image": bytes[bytes.Length / 2] ^= 0x20; break;
            case "the checksum": bytes[^2] ^= 0x01; break;
            case "cut short": bytes = bytes[..(bytes.Length / 3)]; break;
            case "the key": bytes[10] ^= 0x01; break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.Null(cache.TryLoad(key));
    }

    [SkippableFact]
    public void An_atlas_drawn_from_a_font_file_that_changed_since_is_not_used()
    {
        using var made = Made(out var reason);
        Skip.If(made == null, reason);
        var face = Path.Combine(_folder, "face.ttf");
        File.WriteAllText(face, "stand-in for a font file");
        // The cache gets a subfolder of its own, apart from the font file it has to watch.
        var cache = new FontAtlasCache(Path.Combine(_folder, "kept"));
        var key = cache.KeyOf(24, true, Codepoints);
        // The source is a path followed by "#0", so the cache has to find the file behind that
        // text to notice a change.
        cache.Store(key, made, new Dictionary<string, string> { ["en"] = face + "#0" }, "");
        // Shows that the entry is usable before the font changes; without this, the null below
        // could have another cause.
        using (var kept = cache.TryLoad(key)?.Atlas) Assert.NotNull(kept);

        // Appending changes the file's length as well as its write time.
        File.AppendAllText(face, " updated");
        Assert.Null(cache.TryLoad(key));
    }

    [SkippableFact]
    public void Preparing_through_the_cache_makes_the_atlas_once_and_reads_it_back_after()
    {
        using var made = Made(out var reason);
        Skip.If(made == null, reason);
        var cache = new FontAtlasCache(_folder);
        using var first = FontLibrary.Prepare(24, Codepoints, cache);
        Assert.False(FontLibrary.LastFromCache);
        Assert.Single(Directory.GetFiles(_folder, "*.atlas"));
        var written = File.GetLastWriteTimeUtc(Directory.GetFiles(_folder, "*.atlas")[0]);

        using var second = FontLibrary.Prepare(24, Codepoints, cache);
        Assert.True(FontLibrary.LastFromCache);
        AssertSame(made, second);
        Assert.Single(Directory.GetFiles(_folder, "*.atlas"));
        // A hit may renew the file's time, so only an older time is ruled out.
        Assert.True(File.GetLastWriteTimeUtc(Directory.GetFiles(_folder, "*.atlas")[0]) >= written);
    }

    [SkippableFact]
    public void An_atlas_kept_aside_is_written_whole_though_the_atlas_is_let_go_before_the_write_ends()
    {
        using var made = Made(out var reason);
        Skip.If(made == null, reason);
        var cache = new FontAtlasCache(_folder);
        // Disposes the atlas at once, while the write may still be running, so the write cannot
        // depend on the atlas staying alive.
        FontLibrary.Prepare(24, Codepoints, cache, storeAside: true).Dispose();
        Assert.False(FontLibrary.LastFromCache);
        // The wait must come before the next Prepare, which could otherwise miss the unfinished
        // file. Wait returns false on a timeout, which fails the test.
        Assert.True(FontLibrary.Storing!.Wait(TimeSpan.FromSeconds(30)));

        using var kept = FontLibrary.Prepare(24, Codepoints, cache);
        Assert.True(FontLibrary.LastFromCache);
        AssertSame(made, kept);
    }
}
