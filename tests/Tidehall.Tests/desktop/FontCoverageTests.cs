/*
 * Checks that the installed fonts can draw the game's own texts and players' names in several
 * scripts. FontLibrary.Plan assigns faces to codepoints without an atlas being made here; the
 * tests then ask the plan what is missing and whether each assigned face really covers its
 * character. Both need fontconfig and at least one font.
 */
using Tidehall.Desktop;
using Tidehall.Desktop.Render;
using Tidehall.Localization;

namespace Tidehall.Tests.Desktop;

public class FontCoverageTests
{
    [SkippableFact]
    public void The_desktop_font_has_a_real_glyph_for_every_codepoint_of_every_text_set()
    {
        MissingSetUp.Require(Tidehall.Desktop.ToolFinder.Find("fc-match") != null, "fontconfig (fc-match) is not installed");
        MissingSetUp.Require(MissingSetUp.FontsInstalled(), "no fonts are installed (fc-list lists none)");
        var wanted = TextCodepoints.All().ToHashSet();
        var plan = FontLibrary.Plan(wanted);
        Assert.True(plan.Missing.Count == 0,
            "no installed font has: " + string.Join(" ", plan.Missing.Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}")));
        foreach (var text in LocalizedTexts.All())
            for (int i = 0; i < text.Length; i++)
            {
                // Reads a whole surrogate pair at its first half. The index must then skip the
                // second half, on which this call would throw.
                int cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                // Control characters such as line breaks need no glyph.
                if (cp < 32) continue;
                Assert.Contains(cp, wanted);
                var face = plan.FaceOf(cp);
                Assert.True(face != null && face.Covers(cp), $"U+{cp:X4} of \"{text}\" has no glyph in the atlas");
            }
    }

    [SkippableTheory]
    [InlineData("김민수 田中 陳大文 Ёжик")]
    [InlineData("Zoë Ñandú Łukasz Øyvind")]
    public void A_name_in_any_script_finds_its_glyphs_in_the_installed_fonts(string name)
    {
        MissingSetUp.Require(Tidehall.Desktop.ToolFinder.Find("fc-match") != null, "fontconfig (fc-match) is not installed");
        MissingSetUp.Require(MissingSetUp.FontsInstalled(), "no fonts are installed (fc-list lists none)");
        // Goes by runes, so a character stored as two chars counts once.
        var codepoints = name.EnumerateRunes().Select(r => r.Value).ToList();
        var plan = FontLibrary.Plan(codepoints);
        Assert.Empty(plan.Missing);
        // Without a face the result is null, which Assert.True also rejects.
        Assert.All(codepoints, cp => Assert.True(plan.FaceOf(cp)?.Covers(cp), $"U+{cp:X4}"));
    }
}
