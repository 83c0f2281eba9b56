using System.Numerics;

namespace Tidehall.Platform;

/// <summary>A UI component that follows presses, drags and the wheel (a scroll view).</summary>
public interface IUiPointerHandler
{
    void OnPointerDown(Vector2 canvasPoint);
    void OnDrag(Vector2 canvasDelta);
    void OnPointerUp();
    void OnWheel(float delta);
}
