/*
 * Drives an InputField through a headless platform, with no window, and checks what it stores
 * against what it shows. Build lays out a canvas with the field, its text, its placeholder and a
 * second object to tap. The Form it returns wraps the host, so that a test taps, types or presses
 * a key and the scene then runs one frame to take the input in. Form.Ended gathers the texts the
 * field reports when an edit ends, so a test can check both their values and how often they came.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests;

public class InputFieldTests
{
    private sealed class Form
    {
        public Platform.Scene Scene = null!;
        public HeadlessPlatform Host = null!;
        public InputField Field = null!;
        public SceneObject Elsewhere = null!;
        public List<string> Ended = new();

        public void Step() => Scene.Step(1f / 60f);

        /// <summary>
        /// Taps the middle of the object as laid out on screen, so focus goes through the same hit
        /// position a player would use; the step lets the scene act on it.
        /// </summary>
        public void Tap(SceneObject obj)
        {
            Host.Tap(UiSpace.ScreenCenterOf(obj));
            Step();
        }

        /// <summary>
        /// Queues the whole string before a single step, so several characters reach the field in
        /// one frame.
        /// </summary>
        public void Type(string s)
        {
            foreach (var c in s) Host.Input.Type(c);
            Step();
        }

        public void Press(Key key)
        {
            Host.PressKey(key);
            Step();
        }
    }

    /// <summary>
    /// A limit of 0 cuts nothing: the tests that leave it out type "abc" and get all three
    /// characters back.
    /// </summary>
    private static Form Build(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var platform = new HeadlessPlatform(Path.Combine(Path.GetTempPath(), "tidehall-input"), 1);
        var scene = new Platform.Scene(platform);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var box = scene.CreateObject("Field", canvas);
        box.Rect = RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        box.AddComponent(new UiImage());
        var text = scene.CreateObject("Text", box);
        text.Rect = RectTransform.Stretch();
        var shown = text.AddComponent(new UiText());
        var hint = scene.CreateObject("Placeholder", box);
        hint.Rect = RectTransform.Stretch();
        var placeholder = hint.AddComponent(new UiText { text = "Enter a number" });
        var other = scene.CreateObject("Elsewhere", canvas);
        other.Rect = RectTransform.At(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100), Vector2.Zero);
        other.AddComponent(new UiImage());
        var form = new Form { Scene = scene, Host = platform, Elsewhere = other };
        // The form exists before its field because the end-of-edit callback captures it to fill
        // Ended.
        form.Field = box.AddComponent(new InputField
        {
            textComponent = shown, placeholder = placeholder, contentType = type, characterLimit = limit,
            onEndEdit = s => form.Ended.Add(s),
        });
        scene.Start();
        return form;
    }

    [Theory]
    [InlineData("xy", "xy")]
    [InlineData(null, "")]
    public void Ctrl_A_selects_the_whole_text_and_the_next_edit_replaces_it(string? typed, string after)
    {
        var f = Build();
        f.Tap(f.Field.gameObject);
        f.Type("abc");
        // Control is held just for the press of A and let go before the next input, so that the
        // typed characters arrive as plain text.
        f.Host.Input.controlHeld = true;
        f.Press(Key.A);
        f.Host.Input.controlHeld = false;
        Assert.True(f.Field.allSelected);
        Assert.Equal("abc", f.Field.text);
        // While everything is selected the shown text has no caret: "abc", not "abc|".
        Assert.Equal("abc", f.Field.textComponent.text);
        // A null in the data stands for Backspace, which must clear the whole selection and not
        // just the "c".
        if (typed != null) f.Type(typed);
        else f.Press(Key.Backspace);
        Assert.False(f.Field.allSelected);
        Assert.Equal(after, f.Field.text);
        // The selection is gone: typing adds again.
        f.Type("z");
        Assert.Equal(after + "z", f.Field.text);
    }

    [Fact]
    public void Typing_only_edits_the_text_after_a_press_on_the_field()
    {
        var f = Build();
        f.Type("abc");
        Assert.Equal("", f.Field.text);
        Assert.True(f.Field.placeholder!.gameObject.activeSelf);

        f.Tap(f.Field.gameObject);
        Assert.True(f.Field.isFocused);
        // Focus alone hides the placeholder, though the text is still empty here.
        Assert.False(f.Field.placeholder.gameObject.activeSelf);
        f.Type("abc");
        Assert.Equal("abc", f.Field.text);
        Assert.Equal("abc|", f.Field.textComponent.text);
        f.Press(Key.Backspace);
        Assert.Equal("ab", f.Field.text);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_is_gone_after_a_press_elsewhere()
    {
        var f = Build();
        f.Tap(f.Field.gameObject);
        f.Type("7");
        Assert.Equal("7|", f.Field.textComponent.text);
        // 31 frames of 1/60 s are about 0.52 s, enough to bring the caret into the hidden half of
        // its blink.
        for (int i = 0; i < 31; i++) f.Step();
        Assert.Equal("7", f.Field.textComponent.text);

        f.Tap(f.Elsewhere);
        Assert.False(f.Field.isFocused);
        Assert.Equal("7", f.Field.textComponent.text);
        // One entry, so the press elsewhere ended the edit exactly once.
        Assert.Equal(new[] { "7" }, f.Ended);
        f.Type("8");
        Assert.Equal("7", f.Field.text);
    }

    [Fact]
    public void An_integer_field_keeps_digits_up_to_its_limit_and_enter_ends_the_edit()
    {
        var f = Build(InputContentType.IntegerNumber, limit: 4);
        f.Tap(f.Field.gameObject);
        // The letter, the point and the minus are dropped, leaving 12345, and the limit of 4 then
        // cuts the 5.
        f.Type("1a2.3-45");
        Assert.Equal("1234", f.Field.text);
        f.Press(Key.Enter);
        Assert.False(f.Field.isFocused);
        Assert.Equal(new[] { "1234" }, f.Ended);
        // Text set from code, with the field no longer focused, passes the same filter: the x
        // goes, and 98765 is cut to 9876.
        f.Field.text = "x98765";
        Assert.Equal("9876", f.Field.text);
    }
}
