/*
 * Checks the translation from the platform's keys to raylib's. Sample rows pin down exact pairs,
 * including the ends of the digit, letter and function key ranges, and a sweep over the enum
 * catches keys that were left out or mapped twice.
 */
using Platform.Backend;
using Platform.RaylibBackend;
using Raylib_cs;

namespace Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.Backspace, KeyboardKey.Backspace)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Down, KeyboardKey.Down)]
    [InlineData(Key.D0, KeyboardKey.Zero)]
    [InlineData(Key.D9, KeyboardKey.Nine)]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    public void MapsToTheWindowsKey(Key key, KeyboardKey expected) => Assert.Equal(expected, RaylibInput.ToNative(key));

    [Fact]
    public void EveryKeyHasItsOwnWindowKey()
    {
        // None is left out because it stands for no key and has no counterpart to check.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).Select(RaylibInput.ToNative).ToList();

        Assert.DoesNotContain(KeyboardKey.Null, keys);
        // Two keys sharing one window key would make the distinct count smaller than the full
        // count.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
