namespace Tidehall.Platform;

/// <summary>The local wall clock, for the few things that show or store a date.</summary>
public interface IClock
{
    DateTime Now { get; }
}
