namespace Velthornix.Engine.UI;

/// <summary>A keyboard driven by code: text and keys queued between frames are seen in the next frame.</summary>
public sealed class SyntheticTextInput : ITextInputSource
{
    private readonly System.Text.StringBuilder _next = new();
    private readonly HashSet<UIKey> _nextKeys = new();
    private readonly HashSet<UIKey> _keys = new();
    private char[] _chars = new char[16];
    private int _count;

    /// <summary>Queues typed characters ('\b' for backspace, '\n' for enter).</summary>
    public void Type(string text) => _next.Append(text);

    /// <summary>Queues a key press.</summary>
    public void Press(UIKey key) => _nextKeys.Add(key);

    /// <inheritdoc />
    public void Update()
    {
        _count = _next.Length;
        if (_chars.Length < _count)
        {
            _chars = new char[_count * 2];
        }
        _next.CopyTo(0, _chars, _count);
        _next.Clear();
        _keys.Clear();
        _keys.UnionWith(_nextKeys);
        _nextKeys.Clear();
    }

    /// <inheritdoc />
    public ReadOnlySpan<char> Characters => _chars.AsSpan(0, _count);

    /// <inheritdoc />
    public bool WasPressed(UIKey key) => _keys.Contains(key);
}
