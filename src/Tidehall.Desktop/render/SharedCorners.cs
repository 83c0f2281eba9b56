using System.Buffers;
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Finds the corners a triangle list shares (same place, normal and colour; or, drawn flat, only the
/// same place where the corner is not a triangle's last), with hash tables of its own: a general dictionary keyed by such tuples runs as unoptimised code the first time, and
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
        using var scratch = new ScratchInts(size);
        var slots = scratch.Span;
        slots.Clear();
        int corners = 0;
        for (int i = 0; i < n; i++)
        {
            int h = (int)(Hash(positions[i], normals[i], colors[i]) & (uint)mask);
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
                h = (h + 1) & mask;
            }
        }
        return corners;
    }

    /// <summary>
    /// For flat shading, where a triangle takes all but the places of its corners from its last corner
    /// (the provoking vertex): lets the first two corners of every triangle (vertex indices 3t and 3t+1)
    /// name any corner at the very same place (bit for bit), one that is some triangle's last corner where
    /// there is one, so that fewer corners are stored and shaded. <paramref name="remap"/> and
    /// <paramref name="firstOf"/> are as <see cref="Find"/> made them and are rewritten over the corners
    /// left, in the order vertices first name them; returns how many are left. Every triangle keeps its
    /// last corner, and every corner its place: drawn flat, each face is drawn exactly as before.
    /// </summary>
    public static int ShareByPlace(Vector3[] positions, Span<int> remap, Span<int> firstOf, int corners)
    {
        int n = positions.Length;
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, corners * 2));
        int mask = size - 1;
        var slots = ArrayPool<int>.Shared.Rent(size);
        var renumber = ArrayPool<int>.Shared.Rent(Math.Max(1, corners));
        var first = ArrayPool<int>.Shared.Rent(Math.Max(1, corners));
        try
        {
            Array.Clear(slots, 0, size);
            // The triangles' last corners first: a first or second corner then names one of those where it can.
            for (int i = 2; i < n; i += 3) AtPlace(positions, firstOf, slots, mask, remap[i]);
            for (int i = 0; i < n; i++)
                if (i % 3 != 2) remap[i] = AtPlace(positions, firstOf, slots, mask, remap[i]);
            firstOf[..corners].CopyTo(first);
            Array.Fill(renumber, -1, 0, corners);
            int left = 0;
            for (int i = 0; i < n; i++)
            {
                int c = remap[i];
                if (renumber[c] < 0)
                {
                    renumber[c] = left;
                    firstOf[left++] = first[c];
                }
                remap[i] = renumber[c];
            }
            return left;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(slots);
            ArrayPool<int>.Shared.Return(renumber);
            ArrayPool<int>.Shared.Return(first);
        }
    }

    /// <summary>The corner the table holds at <paramref name="corner"/>'s place, which goes in when none is there yet.</summary>
    private static int AtPlace(Vector3[] positions, Span<int> firstOf, int[] slots, int mask, int corner)
    {
        var p = positions[firstOf[corner]];
        uint x = BitConverter.SingleToUInt32Bits(p.X), y = BitConverter.SingleToUInt32Bits(p.Y), z = BitConverter.SingleToUInt32Bits(p.Z);
        uint h = Mix(Mix(Mix(2166136261, x), y), z);
        h = (h ^ (h >> 15)) & (uint)mask;
        while (true)
        {
            int slot = slots[h];
            if (slot == 0)
            {
                slots[h] = corner + 1;
                return corner;
            }
            var q = positions[firstOf[slot - 1]];
            if (BitConverter.SingleToUInt32Bits(q.X) == x && BitConverter.SingleToUInt32Bits(q.Y) == y && BitConverter.SingleToUInt32Bits(q.Z) == z)
                return slot - 1;
            h = (h + 1) & (uint)mask;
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
