using Platform.Backend;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>Reads the window's mouse, wheel, keys and close button; raylib polls them at the end of each frame.</summary>
internal sealed class RaylibInput : IInputSource
{
    // Plain loops: this runs in the first frame, where compiling LINQ over an enum cost milliseconds.
    private static readonly Key[] Keys = Array.FindAll(Enum.GetValues<Key>(), k => k != Key.None);
    private static readonly KeyboardKey[] NativeKeys = Array.ConvertAll(Keys, ToNative);

    public void Sample(ref InputSample sample)
    {
        var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A minimised window has no canvas to point at; keep the last position.
        if (box.Scale > 0f)
        {
            sample.Pointer = box.ToCanvas(Raylib.GetMousePosition());
        }

        sample.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.Wheel = Raylib.GetMouseWheelMove();
        sample.CloseRequested = Raylib.WindowShouldClose();
        for (var i = 0; i < Keys.Length; i++)
        {
            sample.KeysHeld.Set(Keys[i], Raylib.IsKeyDown(NativeKeys[i]));
        }

        sample.Typed = ReadTyped();
    }

    // Characters come queued from the window; a paste (Ctrl+V) adds the clipboard's text.
    private static string? ReadTyped()
    {
        System.Text.StringBuilder? typed = null;
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            (typed ??= new System.Text.StringBuilder()).Append(char.ConvertFromUtf32(c));
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip))
            {
                (typed ??= new System.Text.StringBuilder()).Append(clip);
            }
        }

        return typed?.ToString();
    }

    /// <summary>
    /// The ranges work by offset, so both enums must keep digits, letters and F-keys consecutive:
    /// Key.D0 plus 3 gives '3'. Unlisted keys map to Null.
    /// </summary>
    internal static KeyboardKey ToNative(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        >= Key.D0 and <= Key.D9 => (KeyboardKey)('0' + (key - Key.D0)),
        >= Key.A and <= Key.Z => (KeyboardKey)('A' + (key - Key.A)),
        >= Key.F1 and <= Key.F12 => (KeyboardKey)((int)KeyboardKey.F1 + (key - Key.F1)),
        _ => KeyboardKey.Null,
    };
}
