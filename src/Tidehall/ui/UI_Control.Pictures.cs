namespace Tidehall.Ui;

/// <summary>Screenshots and sharing.</summary>
public sealed partial class UI_Control
{
    /// <summary>
    /// Captures the screen for the picture view (type 1) or for sharing the show-off view (type 0).
    /// Left empty until the capture and share layer fills it.
    /// </summary>
    public void ScreenShotCapture(int type) { }
}
