using Tidehall.Platform;

namespace Tidehall.Desktop;

/// <summary>One "tidehall: ..." line on standard error per report.</summary>
public sealed class StderrLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine($"tidehall: {line}");
}
