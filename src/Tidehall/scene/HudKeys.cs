using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Keyboard shortcuts of desktop players: Space presses the box button, A the auto-merge button.
/// While a text field has the keyboard those keys are typing, not shortcuts.
/// </summary>
public sealed class HudKeys : Component
{
    public UiButton BoxButton = null!;
    public UiButton AutoButton = null!;

    public override bool WantsUpdate => true;

    public override void Update()
    {
        if (scene.EventSystem.FocusedField != null) return;
        var input = scene.Input;
        if (input.GetKeyDown(Key.Space) && BoxButton.gameObject.activeInHierarchy) BoxButton.Click();
        if (input.GetKeyDown(Key.A) && AutoButton.gameObject.activeInHierarchy) AutoButton.Click();
    }
}
