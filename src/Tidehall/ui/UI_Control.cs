using Tidehall.Platform;

namespace Tidehall.Ui;

/// <summary>The UI hub: menus, navigation, the back key and full-screen mode.</summary>
public sealed class UI_Control : Component
{
    public void EscapeKeyDown() { }
}
