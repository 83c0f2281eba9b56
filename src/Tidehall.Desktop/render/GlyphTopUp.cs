namespace Tidehall.Desktop.Render;

/// <summary>
/// Adds to the font atlas, while the game runs, the glyphs its texts did not foresee (a player's name
/// in any script, a name the server sends): the atlas notes each character it lacked, and this builds
/// a new atlas with them from the installed fonts on another thread, then swaps it in between two
/// frames. Until then such a character draws as '?', for a fraction of a second.
/// </summary>
public sealed class GlyphTopUp
{
    private Task<FontLibrary.PreparedAtlas>? _building;
    private int _handedIn;

    /// <summary>How many times the atlas was grown.</summary>
    public int Grown { get; private set; }

    /// <summary>
    /// Once a frame, on the window's thread: swaps in a finished atlas (true: the atlas changed, so
    /// everything drawn with it must be drawn again), and starts one when characters are missing.
    /// </summary>
    public bool Step(FontAtlas atlas)
    {
        bool changed = false;
        if (_building is { IsCompleted: true } done)
        {
            _building = null;
            if (done.IsCompletedSuccessfully)
            {
                using var prepared = done.Result;
                if (prepared.HasImage && prepared.BaseSize == atlas.BaseSize)
                {
                    atlas.Replace(FontLibrary.Upload(prepared));
                    Grown++;
                    changed = true;
                }
            }
        }
        if (_building == null && atlas.Missing.Count > _handedIn)
        {
            // The whole atlas again, with the new characters: a few hundred milliseconds of the other
            // cores, and one texture as before, so text still goes to the GPU in one batch.
            var wanted = atlas.Codepoints.Concat(atlas.Missing).ToArray();
            _handedIn = atlas.Missing.Count;
            int size = atlas.BaseSize;
            _building = Task.Run(() => FontLibrary.Prepare(size, wanted));
        }
        return changed;
    }

    /// <summary>Waits for an atlas being made and lets it go (the window is closing).</summary>
    public void Abandon()
    {
        if (_building == null) return;
        try { _building.Wait(); if (_building.IsCompletedSuccessfully) _building.Result.Dispose(); }
        catch (AggregateException) { }
        _building = null;
    }
}
