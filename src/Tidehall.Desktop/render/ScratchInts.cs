using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Integers for one piece of work, taken from the C library's heap and freed after it: a large block
/// is a mapping of its own that goes back to the system when freed (see <see cref="NativeHeap"/>),
/// where the shared array pool would keep it for the rest of the run (the still scenery's largest
/// model asks for megabytes, on each core that makes a model ready at once).
/// </summary>
internal unsafe ref struct ScratchInts
{
    private int* _items;

    public ScratchInts(int length)
    {
        _items = (int*)NativeMemory.Alloc((nuint)Math.Max(1, length), sizeof(int));
        Span = new Span<int>(_items, length);
    }

    public Span<int> Span { get; }

    public void Dispose()
    {
        NativeMemory.Free(_items);
        _items = null;
    }
}
