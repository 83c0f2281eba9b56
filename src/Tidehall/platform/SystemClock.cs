/*
 * Answers IClock with the machine's local time.
 */
namespace Tidehall.Platform;

public sealed class SystemClock : IClock
{
    /// <summary>
    /// Read afresh on each access; local time can jump backwards.
    /// </summary>
    public DateTime Now => DateTime.Now;
}
