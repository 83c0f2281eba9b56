/*
 * Checks how RaylibInput.Of turns raylib key codes into the game's keys: both Enter keys give one
 * key, and codes the game has no key for give Key.None.
 */
using Raylib_cs;
using Tidehall.Desktop;
using Tidehall.Platform;

namespace Tidehall.Tests.Desktop;

public class RaylibInputTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.End, Key.End)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.M, Key.M)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.F3, Key.None)]
    [InlineData(KeyboardKey.Zero, Key.None)]
    public void A_raylib_key_code_gives_the_games_key(KeyboardKey code, Key key) => Assert.Equal(key, RaylibInput.Of((int)code));

    /// <summary>
    /// One code lies below zero and one far above raylib's key codes; both must give Key.None
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(100_000)]
    public void A_code_out_of_range_is_no_key(int code) => Assert.Equal(Key.None, RaylibInput.Of(code));
}
