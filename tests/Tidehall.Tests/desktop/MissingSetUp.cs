namespace Tidehall.Tests.Desktop;

/// <summary>
/// What a test needs from the machine and did not find (Xvfb, xdotool, fonts, the built program).
/// Where CI is set, a missing piece is a broken set-up and the test fails; elsewhere it is skipped,
/// and the reason is written to <see cref="FileName"/> beside the tests, which the test project prints
/// once after the run (the test runner shows skip reasons only at a higher verbosity).
/// </summary>
public static class MissingSetUp
{
    public const string FileName = "missing-set-up.txt";

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Skips the test (fails it where CI is set) unless <paramref name="present"/>.</summary>
    public static void Require(bool present, string reason)
    {
        if (!present) Skip.If(true, Report(reason));
    }

    /// <summary>Whether fontconfig knows of any font at all (fc-list lists one).</summary>
    public static bool FontsInstalled()
    {
        var fcList = Tidehall.Desktop.ToolFinder.Find("fc-list");
        if (fcList == null) return false;
        var psi = new System.Diagnostics.ProcessStartInfo(fcList) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        var listed = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return listed.Trim().Length > 0;
    }

    /// <summary>Returns the reason to skip with, or throws where CI is set.</summary>
    public static string Report(string reason)
    {
        if (InCi) throw new InvalidOperationException($"{reason} (CI is set: a test may not be skipped for a missing set-up)");
        try
        {
            lock (typeof(MissingSetUp)) File.AppendAllText(Path.Combine(AppContext.BaseDirectory, FileName), reason + "\n");
        }
        catch (IOException) { }
        return reason;
    }
}
