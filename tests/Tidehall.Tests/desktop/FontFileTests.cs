/*
 * Checks that FontFile can cut one face out of a font collection and that the result works as a
 * font by itself. The tests use a real collection at a fixed path and are skipped, or fail under
 * CI, where it is absent.
 */
using Tidehall.Desktop.Render;

namespace Tidehall.Tests.Desktop;

public class FontFileTests
{
    private const string CjkCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [SkippableTheory]
    [InlineData(0, 'あ')]   // the Japanese face has kana
    [InlineData(2, '汉')]   // the simplified Chinese face has Han
    public void A_face_taken_out_of_a_collection_is_a_standalone_font_with_its_glyphs(int face, char sample)
    {
        MissingSetUp.Require(File.Exists(CjkCollection), "the Noto CJK collection is not installed");
        var collection = File.ReadAllBytes(CjkCollection);
        Assert.True(FontFile.IsCollection(collection));

        var single = FontFile.ExtractFace(collection, face);

        Assert.False(FontFile.IsCollection(single));
        // The face number and process id keep parallel cases and test runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"tidehall-face-{face}-{Environment.ProcessId}.otf");
        File.WriteAllBytes(path, single);
        try
        {
            // The extracted file holds one font, so it is opened at index 0 whichever face was
            // taken.
            var font = FontFile.Open(path, 0);
            Assert.True(font.Covers(sample));
            Assert.True(font.Covers('A'));
        }
        finally { File.Delete(path); }
    }

    [SkippableFact]
    public void A_face_past_the_end_of_the_collection_is_refused()
    {
        MissingSetUp.Require(File.Exists(CjkCollection), "the Noto CJK collection is not installed");
        var collection = File.ReadAllBytes(CjkCollection);
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => FontFile.ExtractFace(collection, 99));
    }
}
