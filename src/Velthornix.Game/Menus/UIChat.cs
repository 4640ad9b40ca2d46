using Velthornix.Engine.Hosting;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The chat: the lines the battle server relays to every pilot, kept in one buffer of the last 5000 characters for the
/// whole run (it survives scene changes), and the pilot's own lines sent through the battle-server client. A line
/// that arrives while this chat is not open marks the chat unread and is announced.
/// </summary>
/// <remarks>
/// Main thread only (the client's receive handling runs on the main-thread queue). Server lines lose their control
/// characters and are escaped before they enter the buffer, so no markup in them takes effect.
/// </remarks>
public class UIChat : UIObject
{
    /// <summary>The buffer's length, characters.</summary>
    public const int BufferLength = 5000;

    /// <summary>The longest line the battle server takes, characters.</summary>
    public const int MaxMessageLength = 256;

    private static readonly WorldLocal<ChatState> s_state = new(static () => new ChatState());
    private static readonly WorldEvent<Action<string>> s_unreadedChatEvent = new();

    /// <summary>The chat text.</summary>
    public Text? text;

    /// <summary>The input field.</summary>
    public InputField? inputText;

    /// <summary>The text typed so far.</summary>
    public string m_currentText = "";

    /// <summary>True from the end of a fade-in until a fade below 1 starts.</summary>
    public bool isOpen;

    private bool _subscribed;

    /// <summary>The chat buffer (null until the first line).</summary>
    public static string? textString
    {
        get => s_state.Value.TextString;
        set => s_state.Value.TextString = value;
    }

    /// <summary>A line arrived while the chat was not open and it has not been opened since.</summary>
    public static bool unreaded
    {
        get => s_state.Value.Unreaded;
        set => s_state.Value.Unreaded = value;
    }

    /// <summary>Raised with a line's text when it arrives while this chat is not open.</summary>
    public static event Action<string>? unreadedChatEvent
    {
        add => s_unreadedChatEvent.Add(value);
        remove => s_unreadedChatEvent.Remove(value);
    }

    /// <summary>Follows the battle-server client's chat.</summary>
    protected override void Awake()
    {
        Follow();
        base.Awake();
    }

    /// <summary>Shows the buffer.</summary>
    protected override void Start() => ShowBuffer();

    /// <summary>Stops following the chat.</summary>
    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }

    /// <summary>
    /// Starts following the battle-server client's chat (once). A chat inside a hidden window does not wake until the
    /// window first shows, so the window that hosts it calls this when it wakes, and <see cref="Unfollow"/> when it goes.
    /// </summary>
    public void Follow()
    {
        if (!_subscribed)
        {
            BattlesClient.chatEvent += OnMessage;
            _subscribed = true;
        }
    }

    /// <summary>Stops following the chat.</summary>
    public void Unfollow()
    {
        if (_subscribed)
        {
            BattlesClient.chatEvent -= OnMessage;
            _subscribed = false;
        }
    }

    /// <summary>Appends a line from the server (after a line break) and keeps the last 5000 characters.</summary>
    public void OnMessage(BattlesChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        string line = BattleNames.Literal(message.message);
        textString = Append(textString, line);
        ShowBuffer();
        if (!isOpen)
        {
            unreaded = true;
            s_unreadedChatEvent.Handlers?.Invoke(line);
        }
    }

    /// <summary>Takes the typed text (bound to every change of the field).</summary>
    public void OnEdit(string value) => m_currentText = value ?? "";

    /// <summary>Sends the typed text and clears the field; nothing typed sends nothing.</summary>
    public void Send()
    {
        if (string.IsNullOrEmpty(m_currentText))
        {
            return;
        }
        string typed = m_currentText;
        m_currentText = "";
        if (BattlesClient.Instance is { } client && client)
        {
            client.Chat(typed);
        }
        if (inputText is { } field && field)
        {
            field.text = "";
        }
    }

    /// <summary>A fade below 1 closes the chat at once; a fade that ends at 1 opens it and clears the unread mark.</summary>
    public override void Show(float alpha, float time, Action? callback)
    {
        if (alpha < 1f)
        {
            isOpen = false;
        }
        base.Show(alpha, time, () =>
        {
            if (alpha == 1f)
            {
                isOpen = true;
                unreaded = false;
            }
            callback?.Invoke();
        });
    }

    /// <summary><paramref name="buffer"/>, a line break and <paramref name="line"/>, cut to the last 5000 characters, in one new string.</summary>
    public static string Append(string? buffer, string line)
    {
        buffer ??= "";
        int whole = buffer.Length + 1 + line.Length;
        int drop = Math.Max(0, whole - BufferLength);
        return string.Create(whole - drop, (buffer, line, drop), static (span, s) =>
        {
            var (old, added, cut) = s;
            int fromOld = Math.Max(0, old.Length - cut);
            old.AsSpan(old.Length - fromOld).CopyTo(span);
            int at = fromOld;
            if (cut <= old.Length)
            {
                span[at++] = '\n';
            }
            int skip = Math.Max(0, cut - old.Length - 1);
            added.AsSpan(skip).CopyTo(span[at..]);
        });
    }

    private void ShowBuffer()
    {
        if (text is { } label && label)
        {
            label.text = textString ?? "";
        }
    }

    private sealed class ChatState
    {
        public string? TextString;
        public bool Unreaded;
    }
}
