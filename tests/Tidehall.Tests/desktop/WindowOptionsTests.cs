/*
 * Checks three pure parsing steps behind the window's set-up: the command line options, whether a
 * renderer's name means software drawing, and the version number in a driver's string. Each test
 * feeds text straight in, so no window or graphics driver is needed.
 */
using Tidehall.Desktop;

namespace Tidehall.Tests.Desktop;

public class WindowOptionsTests
{
    /// <summary>
    /// Without a flag the cap is 60 and multisampling stays null, which keeps "not asked" apart
    /// from an explicit no; a cap of 0 is accepted.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 60, null)]
    [InlineData(new[] { "--fps", "0" }, 0, null)]
    [InlineData(new[] { "--fps", "144", "--msaa" }, 144, true)]
    [InlineData(new[] { "--no-msaa" }, 60, false)]
    public void The_frame_cap_and_multisampling_come_from_the_command_line(string[] args, int fps, bool? msaa)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal(fps, o.Fps);
        Assert.Equal(msaa, o.Msaa);
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so a derived type would fail here too.
    /// </summary>
    [Theory]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--fps")]
    public void A_frame_cap_that_is_no_count_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));

    /// <summary>
    /// The last row names LLVM just as the first does, so that word alone cannot decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void Only_renderers_that_run_on_the_processor_count_as_software(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));

    /// <summary>
    /// Leading spaces are skipped and anything after the minor number is ignored; a missing part or
    /// a number too large for an int gives (0, 0) instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Compatibility Profile) Mesa 22.3.6", 4, 5)]
    [InlineData("  3.3.0 NVIDIA 535.54", 3, 3)]
    [InlineData("12.10", 12, 10)]
    [InlineData("OpenGL ES 3.2", 0, 0)]
    [InlineData("4.", 0, 0)]
    [InlineData(".5", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("99999999999.1", 0, 0)]
    public void The_version_is_the_leading_major_and_minor_of_the_drivers_string(string version, int major, int minor) =>
        Assert.Equal((major, minor), GlInfo.ParseVersion(version));
}
