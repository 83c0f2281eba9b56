namespace Tidehall.Platform;

/// <summary>
/// Where the game reports what went wrong. The desktop writes one "tidehall: ..." line to
/// standard error; the headless platform keeps the lines so a test can read them.
/// </summary>
public interface ILog
{
    void Write(string line);
}
