/*
 * Checks the layout and pixels of atlases made by FontLibrary.Prepare: where glyphs, outlines and
 * the white block lie, how much height is left over, how outlines relate to their letters, and how
 * East Asian characters line up with Latin ones. The tests read the glyph records for positions
 * and metrics, and CoverageAt for the pixels themselves. Glyphs and Outlines run in parallel, so
 * one index from IndexOf serves both. Without usable fonts an atlas has no image and the test is
 * skipped.
 */
using Tidehall.Desktop.Render;

namespace Tidehall.Tests.Desktop;

public class FontAtlasTests
{
    /// <summary>
    /// Returns an atlas the caller must dispose, or null with a reason after disposing the
    /// imageless one. Report throws instead of returning where CI is set.
    /// </summary>
    private static FontLibrary.PreparedAtlas? Prepare(out string? reason)
    {
        var atlas = FontLibrary.Prepare(64, "Привет, Tidehall! 0123456789 +-×→".Select(c => (int)c));
        reason = atlas.HasImage ? null : MissingSetUp.Report("no fonts are installed (fontconfig found no usable font)");
        if (atlas.HasImage) return atlas;
        atlas.Dispose();
        return null;
    }

    [SkippableFact]
    public void Every_glyph_its_outline_and_the_white_block_have_their_own_place_inside_the_atlas()
    {
        using var atlas = Prepare(out var reason);
        Skip.If(atlas == null, reason);
        var places = new List<(string Name, Raylib_cs.Rectangle R)>();
        for (int i = 0; i < atlas.GlyphCount; i++)
        {
            places.Add(($"glyph {i}", atlas.Glyphs[i].Source));
            places.Add(($"outline {i}", atlas.Outlines[i].Source));
        }
        foreach (var (name, r) in places)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height, $"{name} lies outside the atlas");
        // Padding included, neighbours may touch but never overlap (a glyph drawn would show part of another).
        for (int a = 0; a < places.Count; a++)
            for (int b = a + 1; b < places.Count; b++)
            {
                var (p, q) = (places[a].R, places[b].R);
                // Two rectangles overlap only when they do so on both axes. The comparisons are
                // strict, so a rectangle spanning 10 to 20 and one starting at 20 merely touch: 20
                // < 20 is false.
                bool overlap = p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height;
                Assert.False(overlap, $"{places[a].Name} overlaps {places[b].Name}");
            }
        var w = atlas.WhiteArea;
        // Every pixel of the block must have full coverage; a single softer one at its edge fails
        // the test.
        for (int y = (int)w.Y; y < w.Y + w.Height; y++)
            for (int x = (int)w.X; x < w.X + w.Width; x++)
                Assert.Equal(255, atlas.CoverageAt(x, y));
        // The white block is not in the list of places, so the pairwise check above has not
        // covered it.
        foreach (var (name, r) in places)
            Assert.False(r.X < w.X + w.Width && w.X < r.X + r.Width && r.Y < w.Y + w.Height && w.Y < r.Y + r.Height, $"{name} covers the white block");
    }

    [SkippableFact]
    public void The_atlas_of_every_game_text_is_only_as_tall_as_its_glyphs_need_with_empty_rows_below_them()
    {
        using var atlas = FontLibrary.Prepare(64, Tidehall.Desktop.TextCodepoints.All());
        Skip.If(!atlas.HasImage, "fontconfig found no usable font");
        // Finds the lowest edge in use, starting from the white block because that may lie below
        // the glyphs.
        float bottom = atlas.WhiteArea.Y + atlas.WhiteArea.Height;
        for (int i = 0; i < atlas.GlyphCount; i++)
            bottom = MathF.Max(bottom, MathF.Max(atlas.Glyphs[i].Source.Y + atlas.Glyphs[i].Source.Height,
                atlas.Outlines[i].Source.Y + atlas.Outlines[i].Source.Height));
        // At least one row must stay free and at most 256. With a bottom edge at 700, a height of
        // 768 leaves 68 and passes, while 1024 leaves 324 and fails.
        Assert.InRange(atlas.Height - bottom, 1, 256);
        for (int x = 0; x < atlas.Width; x++)
            Assert.Equal(0, atlas.CoverageAt(x, atlas.Height - 1));
    }

    [SkippableTheory]
    [InlineData('A')]
    [InlineData('и')]
    [InlineData('7')]
    public void An_outline_glyph_is_the_letter_grown_all_round(char letter)
    {
        using var atlas = Prepare(out var reason);
        Skip.If(atlas == null, reason);
        // A negative index means the letter is missing, so it is checked before it is used on the
        // arrays.
        int i = atlas.IndexOf(letter);
        Assert.True(i >= 0, $"'{letter}' is not in the atlas");
        var fill = atlas.Glyphs[i];
        var outline = atlas.Outlines[i];
        // The radius is rounded up to whole pixels and added on each side: a radius of 2.5 would
        // give 3, making the outline 6 wider and 6 taller than the letter.
        int grow = (int)MathF.Ceiling(FontLibrary.OutlineRadius);
        Assert.Equal(fill.Source.Width + 2 * grow, outline.Source.Width);
        Assert.Equal(fill.Source.Height + 2 * grow, outline.Source.Height);
        // The outline starts earlier by the same margin, so that letter and outline stay centred
        // on each other when drawn from one pen position.
        Assert.Equal(fill.OffsetX - grow, outline.OffsetX);
        Assert.Equal(fill.OffsetY - grow, outline.OffsetY);

        // Wherever the letter is solid, its outline is solid too, and the outline covers more.
        long letterInk = 0, outlineInk = 0;
        for (int y = 0; y < fill.Source.Height; y++)
            for (int x = 0; x < fill.Source.Width; x++)
            {
                byte c = atlas.CoverageAt((int)fill.Source.X + x, (int)fill.Source.Y + y);
                // Sums coverage rather than counting pixels, so soft edges weigh in by their
                // strength.
                letterInk += c;
                // The letter's pixel (x, y) lies at (x + grow, y + grow) within the outline's
                // rectangle.
                if (c == 255) Assert.Equal(255, atlas.CoverageAt((int)outline.Source.X + x + grow, (int)outline.Source.Y + y + grow));
            }
        for (int y = 0; y < outline.Source.Height; y++)
            for (int x = 0; x < outline.Source.Width; x++)
                outlineInk += atlas.CoverageAt((int)outline.Source.X + x, (int)outline.Source.Y + y);
        // With no ink in the letter, the ratio below would pass for any outline that has some.
        Assert.True(letterInk > 0, "the letter has no ink");
        Assert.True(outlineInk > letterInk * 1.3, $"the outline ({outlineInk}) hardly covers more than the letter ({letterInk})");
    }

    [SkippableFact]
    public void Chinese_Japanese_and_Korean_characters_are_drawn_at_the_em_of_the_Latin_letters_on_their_baseline()
    {
        using var atlas = FontLibrary.Prepare(64, "HxM中文日本語한국어".Select(c => (int)c));
        if (!atlas.HasImage) Skip.If(true, MissingSetUp.Report("no fonts are installed (fontconfig found no usable font)"));
        // Needs a character the atlas holds, which is why the loop below checks the index before
        // calling it.
        FontAtlas.Glyph G(char c) => atlas.Glyphs[atlas.IndexOf(c)];
        // An ideograph fills the Latin face's em (about 0.86 of the size asked; loaded by its own line
        // height it came out at 0.69, a fifth smaller than the letters beside it).
        foreach (var c in "中文日本語")
        {
            Assert.True(atlas.IndexOf(c) >= 0, $"{c} is missing");
            // At size 64 this allows 51.2 to 67.2 pixels. An advance of 0.86 gives about 55 and
            // passes; 0.69 gives about 44 and fails.
            Assert.InRange(G(c).Advance, 0.8f * 64, 1.05f * 64);
        }
        // Hangul may be a little narrower, from 48 pixels.
        foreach (var c in "한국어") Assert.InRange(G(c).Advance, 0.75f * 64, 1.05f * 64);
        // The bottoms of 中 and H sit on one baseline (within a few pixels of their shapes' own overshoot).
        float Bottom(char c) => G(c).OffsetY + G(c).Source.Height;
        // Offsets grow downwards, so a positive difference means 中 reaches below H: by up to 9
        // pixels, or it may end up to 4 above.
        Assert.InRange(Bottom('中') - Bottom('H'), -4f, 9f);
        // Their tops: the ideograph at least as tall as a capital letter.
        Assert.True(G('中').OffsetY <= G('H').OffsetY + 2, $"中 starts at {G('中').OffsetY}, H at {G('H').OffsetY}");
    }
}
