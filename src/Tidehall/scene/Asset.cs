using System.Diagnostics.CodeAnalysis;

namespace Tidehall.Scene;

/// <summary>
/// A value built the first time it is asked for (once, whichever thread asks), or handed in
/// ready-made before that: a copy kept from an earlier run of the same build.
/// </summary>
public sealed class Asset<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : class
{
    private readonly Lazy<T> _built;
    private T? _given;

    public Asset(Func<T> build) => _built = new Lazy<T>(build, LazyThreadSafetyMode.ExecutionAndPublication);

    public T Value => Volatile.Read(ref _given) ?? _built.Value;

    /// <summary>True once the value exists, built or given.</summary>
    public bool IsReady => Volatile.Read(ref _given) != null || _built.IsValueCreated;

    /// <summary>Takes <paramref name="value"/> as this asset's, unless it was built already (that one stays).</summary>
    public void Give(T value)
    {
        if (!_built.IsValueCreated) Interlocked.CompareExchange(ref _given, value, null);
    }
}
