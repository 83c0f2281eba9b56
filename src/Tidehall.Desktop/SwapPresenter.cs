using Raylib_cs;
using Tidehall.Desktop.Render;

namespace Tidehall.Desktop;

/// <summary>Whole frames, swapped: the usual way, and the only one where the driver cannot copy part of a frame.</summary>
internal sealed class SwapPresenter : IFramePresenter
{
    public bool KeepsFrame => false;

    public bool Present(ScreenDamage changed, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        return false;
    }

    public string Summary(double uiLeftShare) => "screen: swapped whole every frame";

    public void Dispose()
    {
    }
}
