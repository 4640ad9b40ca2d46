using System.Text;
using Velthornix.Engine.UI;
using RL = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// The window's keyboard as the event system's text input: the characters typed this frame (in the order the
/// window received them), then backspace as '\b' and Enter as '\n' (held keys repeat), and the editing and back keys.
/// </summary>
public sealed class RaylibTextInputSource : ITextInputSource
{
    private static readonly (UIKey Key, KeyboardKey RaylibKey, bool Repeats)[] s_keys =
    [
        (UIKey.Escape, KeyboardKey.Escape, false),
        (UIKey.Left, KeyboardKey.Left, true),
        (UIKey.Right, KeyboardKey.Right, true),
        (UIKey.Home, KeyboardKey.Home, false),
        (UIKey.End, KeyboardKey.End, false),
        (UIKey.Delete, KeyboardKey.Delete, true),
    ];

    private readonly bool[] _pressed = new bool[Enum.GetValues<UIKey>().Length];
    private char[] _chars = new char[32];
    private int _count;

    /// <inheritdoc />
    public ReadOnlySpan<char> Characters => _chars.AsSpan(0, _count);

    /// <inheritdoc />
    public bool WasPressed(UIKey key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    /// <inheritdoc />
    public void Update()
    {
        _count = 0;
        Span<char> utf16 = stackalloc char[2];
        // Bounded: the window queues at most a small number of characters per frame.
        for (int guard = 0; guard < 256; guard++)
        {
            int cp = RL.GetCharPressed();
            if (cp == 0)
            {
                break;
            }
            if (cp < 32 || cp == 127 || cp is >= 0x80 and < 0xA0 || !Rune.IsValid(cp))
            {
                continue;
            }
            int n = new Rune(cp).EncodeToUtf16(utf16);
            for (int i = 0; i < n; i++)
            {
                Append(utf16[i]);
            }
        }
        if (Pressed(KeyboardKey.Backspace, repeats: true))
        {
            Append('\b');
        }
        if (Pressed(KeyboardKey.Enter, repeats: false) || Pressed(KeyboardKey.KpEnter, repeats: false))
        {
            Append('\n');
        }
        foreach (var (key, raylibKey, repeats) in s_keys)
        {
            _pressed[(int)key] = Pressed(raylibKey, repeats);
        }
    }

    private static bool Pressed(KeyboardKey key, bool repeats) => RL.IsKeyPressed(key) || (repeats && RL.IsKeyPressedRepeat(key));

    private void Append(char c)
    {
        if (_count == _chars.Length)
        {
            Array.Resize(ref _chars, _chars.Length * 2);
        }
        _chars[_count++] = c;
    }
}
