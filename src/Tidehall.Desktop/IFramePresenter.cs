using Tidehall.Desktop.Render;

namespace Tidehall.Desktop;

/// <summary>How a drawn frame reaches the window: chosen once, before the frame loop.</summary>
internal interface IFramePresenter : IDisposable
{
    /// <summary>True when the screen keeps the last frame for the next to draw over (the renderer then redraws only what changed).</summary>
    bool KeepsFrame { get; }

    /// <summary>
    /// Shows the frame just drawn, of which <paramref name="changed"/> marks the dirty rectangles.
    /// True when the screen's pixels are no longer the frame's afterwards (the next frame is drawn whole).
    /// </summary>
    bool Present(ScreenDamage changed, int width, int height);

    /// <summary>The report's line on how frames went out, given the share of UI elements left on the screen as they were.</summary>
    string Summary(double uiLeftShare);
}
