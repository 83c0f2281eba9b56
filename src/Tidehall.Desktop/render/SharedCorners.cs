using System.Buffers;
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Finds the corners a triangle list shares (same place, normal and colour), with a hash table of
/// its own: a general dictionary keyed by such tuples runs as unoptimised code the first time, and
/// the first frame uploads every car model through it.
/// </summary>
public static class SharedCorners
{
    /// <summary>
    /// Fills <paramref name="remap"/> (one entry a vertex: the index of its corner) and
    /// <paramref name="firstOf"/> (one entry a corner: the first vertex with it); returns the number of corners.
    /// </summary>
    public static int Find(Vector3[] positions, Vector3[] normals, Color32[] colors, Span<int> remap, Span<int> firstOf)
    {
        int n = positions.Length;
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, n * 2));
        int mask = size - 1;
        // Each slot holds a corner's index plus one; zero is an empty slot.
        var slots = ArrayPool<int>.Shared.Rent(size);
        try
        {
            Array.Clear(slots, 0, size);
            int corners = 0;
            for (int i = 0; i < n; i++)
            {
                uint h = Hash(positions[i], normals[i], colors[i]) & (uint)mask;
                while (true)
                {
                    int slot = slots[h];
                    if (slot == 0)
                    {
                        slots[h] = corners + 1;
                        firstOf[corners] = i;
                        remap[i] = corners++;
                        break;
                    }
                    int j = firstOf[slot - 1];
                    if (positions[j] == positions[i] && normals[j] == normals[i] && colors[j] == colors[i])
                    {
                        remap[i] = slot - 1;
                        break;
                    }
                    h = (h + 1) & (uint)mask;
                }
            }
            return corners;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(slots);
        }
    }

    private static uint Hash(Vector3 p, Vector3 n, Color32 c)
    {
        // Adding zero turns -0 into +0, so the bits of equal values are equal.
        uint h = 2166136261;
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X + 0f));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y + 0f));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z + 0f));
        h = Mix(h, BitConverter.SingleToUInt32Bits(n.X + 0f));
        h = Mix(h, BitConverter.SingleToUInt32Bits(n.Y + 0f));
        h = Mix(h, BitConverter.SingleToUInt32Bits(n.Z + 0f));
        h = Mix(h, (uint)(c.r | c.g << 8 | c.b << 16 | c.a << 24));
        return h ^ (h >> 15);
    }

    private static uint Mix(uint h, uint v) => BitOperations.RotateLeft((h ^ v) * 0x9E3779B1u, 13);
}
