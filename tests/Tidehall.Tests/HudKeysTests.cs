/*
 * Checks who gets the keyboard when a text field lies over the game: the HUD shortcuts or the
 * field. AddField builds a field in the live scene and brings it into a FieldState. The tests then
 * press keys or move the focus, and read the result from button clicks and from the event system's
 * FocusedField.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests;

public class HudKeysTests
{
    /// <summary>
    /// FocusedButHidden and EditEnded both start from a focused field; the first then hides its
    /// canvas, the second ends the edit. Neither may hold back the shortcuts afterwards.
    /// </summary>
    public enum FieldState { None, Focused, FocusedButHidden, EditEnded }

    /// <summary>A text field on its own canvas over the game, in the given state.</summary>
    private static InputField AddField(TestGame t, FieldState state)
    {
        var scene = t.Game.Scene;
        var canvas = scene.CreateObject("Form");
        canvas.AddComponent(new UiCanvas());
        var box = scene.CreateObject("Field", canvas);
        box.Rect = RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        box.AddComponent(new UiImage());
        var text = scene.CreateObject("Text", box);
        text.Rect = RectTransform.Stretch();
        var field = box.AddComponent(new InputField { textComponent = text.AddComponent(new UiText()) });
        t.Step(TestGame.Frame);
        // Focus comes first for every state but None, because the two lines after it only make
        // sense on a field that already has it.
        if (state != FieldState.None) field.ActivateInputField();
        if (state == FieldState.FocusedButHidden) canvas.SetActive(false);
        if (state == FieldState.EditEnded) field.DeactivateInputField();
        return field;
    }

    [Theory]
    [InlineData(Key.Space, FieldState.None, 1)]
    [InlineData(Key.A, FieldState.None, 1)]
    [InlineData(Key.Space, FieldState.Focused, 0)]
    [InlineData(Key.A, FieldState.Focused, 0)]
    [InlineData(Key.Space, FieldState.FocusedButHidden, 1)]
    [InlineData(Key.A, FieldState.EditEnded, 1)]
    public void Shortcut_keys_press_the_hud_buttons_unless_a_text_field_has_the_keyboard(Key key, FieldState state, int presses)
    {
        using var t = TestGame.Launch();
        var field = AddField(t, state);
        // Confirms the setup before any key is pressed: a hidden field must no longer count as the
        // focused one.
        Assert.Equal(state == FieldState.Focused, t.Game.Scene.EventSystem.FocusedField == field);
        var button = key == Key.Space ? t.Game.Hud.BoxButton : t.Game.Hud.AutoButton;
        int clicks = 0;
        // Counting through a listener shows that the key really goes through the button's click,
        // and just once per press.
        button.AddListener(() => clicks++);
        t.Platform.PressKey(key);
        t.Step(TestGame.Frame);
        Assert.Equal(presses, clicks);
    }

    [Fact]
    public void One_field_has_the_keyboard_at_a_time()
    {
        using var t = TestGame.Launch();
        var first = AddField(t, FieldState.Focused);
        var second = AddField(t, FieldState.None);
        second.ActivateInputField();
        Assert.False(first.isFocused);
        Assert.Same(second, t.Game.Scene.EventSystem.FocusedField);
        // Ending the second edit leaves no field focused; the focus does not go back to the first.
        second.DeactivateInputField();
        Assert.Null(t.Game.Scene.EventSystem.FocusedField);
    }
}
