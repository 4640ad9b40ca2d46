using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.UI;
using Velthornix.Wire;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The shipped messages window, chat and toast with the real battle server and two pilots: lines relayed to both,
/// the buffer's cap, the button's trigger, the toast's timing and tap, the open chat, and what a send does when it
/// can't or shouldn't.
/// </summary>
public sealed class MessagesWindowTests
{
    public static TheoryData<int, int> Caps => new()
    {
        // buffer length before, line length: the result is always the last 5000 characters of buffer + "\n" + line.
        { 4990, 29 }, { 0, 10 }, { 4999, 0 }, { 5000, 5000 }, { 5000, 6000 }, { 4000, 999 }, { 4000, 1000 },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void A_line_appends_after_a_break_and_the_buffer_keeps_its_last_5000_characters(int before, int line)
    {
        var buffer = new string('a', before);
        var text = string.Concat(Enumerable.Range(0, line).Select(i => (char)('0' + (i % 10))));
        var whole = buffer + "\n" + text;
        Assert.Equal(whole.Length > 5000 ? whole[^5000..] : whole, UIChat.Append(before == 0 ? null : buffer, text));
    }

    [Fact]
    public async Task Two_pilots_chat_through_the_battle_server_and_the_toast_button_and_window_follow_the_unread_lines()
    {
        await using var h = await GameHarness.StartAsync();
        var a = h.AddClient();
        var b = h.AddClient();
        h.ReachHangar("both pilots reach the hangar", a, b);
        h.Eventually("both are connected to the battle server", () => a.Read(() => BattlesClient.Instance!.Connected) && b.Read(() => BattlesClient.Instance!.Connected));
        string nameA = a.Read(() => UserManager.Instance!.userInfo.name!);
        var notifies = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        foreach (var (client, key) in new[] { (a, "a"), (b, "b") })
        {
            client.Run(() =>
            {
                EngineObject.FindObjectOfType<UIMessages>(includeInactive: true)!.button!.StateEntered += (_, state) =>
                {
                    if (state == UIMessages.NotifyTrigger)
                    {
                        notifies[key]++;
                    }
                };
            });
        }
        UIMessages Window(HarnessClient c) => c.Read(() => EngineObject.FindObjectOfType<UIMessages>(includeInactive: true)!);
        UIHangarNotification Toast(HarnessClient c) => c.Read(() => EngineObject.FindObjectOfType<UIHangarNotification>(includeInactive: true)!);

        // A types into the shipped field and presses SEND: both hear "A's name: text", markup and braces literal.
        string typed = "hello <color=red>x }";
        a.Run(() =>
        {
            var chat = Window(a).chatContainer!;
            chat.inputText!.text = typed;
            Assert.Equal(typed, chat.m_currentText);
            EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(x => x.gameObject.name == "Send").onClick.Invoke();
            Assert.Equal("", chat.inputText.text);
            Assert.Equal("", chat.m_currentText);
        });
        string shown = "\n" + nameA + ": hello <\u200Bcolor=red>x }";
        h.Eventually("both pilots have the line", () => a.Read(() => UIChat.textString) == shown && b.Read(() => UIChat.textString) == shown,
            detail: () => $"a: {a.Read(() => UIChat.textString)} b: {b.Read(() => UIChat.textString)}");
        Assert.Equal(shown, b.Read(() => Window(b).chatContainer!.text!.text));
        Assert.True(b.Read(() => UIChat.unreaded));
        h.Steps.Run(0.5f);
        Assert.Equal(1, notifies["b"]);
        Assert.Equal(shown[1..], b.Read(() => Toast(b).content!.text));
        Assert.Equal(1f, b.Read(() => Toast(b).alpha));

        // A second line 3 s later: the trigger is not sent again; the toast shows it and stays 5 s from its own start.
        h.Steps.Run(2.5f);
        b.Run(() => Window(b).chatContainer!.OnMessage(new BattlesChatMessage { message = "second" }));
        h.Steps.Run(4.5f);
        Assert.Equal(1, notifies["b"]);
        Assert.Equal("second", b.Read(() => Toast(b).content!.text));
        Assert.Equal(1f, b.Read(() => Toast(b).alpha));
        h.Steps.Run(1f);
        Assert.Equal(0f, b.Read(() => Toast(b).alpha));

        // A tap opens the chat: the toast hides, the window shows the chat, unread clears at the fade's end, "Normal".
        b.Run(() => Window(b).chatContainer!.OnMessage(new BattlesChatMessage { message = "third" }));
        h.Steps.Run(0.5f);
        b.Run(() => Toast(b).ShowDetail());
        h.Steps.Run(1f);
        b.Run(() =>
        {
            var w = Window(b);
            Assert.True(w.isOpen && w.chatContainer!.isOpen && w.chatContainer.alpha == 1f);
            Assert.False(UIChat.unreaded);
            Assert.Equal(UIMessages.NormalTrigger, w.m_trigger);
            Assert.Equal(0f, Toast(b).alpha);
            Assert.False(w.chatButton!.interactable);
            if (UITutorialDialog.Instance is { isOpen: true } hint)
            {
                hint.OnActionButton();
            }
        });

        // While the chat is open a line raises no toast and leaves nothing unread.
        b.Run(() => Window(b).chatContainer!.OnMessage(new BattlesChatMessage { message = "while open" }));
        h.Steps.Run(0.5f);
        Assert.False(b.Read(() => UIChat.unreaded));
        Assert.Equal(0f, b.Read(() => Toast(b).alpha));

        // On the battles-log tab (the battles log itself, shown) a chat line still toasts.
        b.Run(() => Window(b).ShowBattlesLog());
        h.Steps.Run(1f);
        Assert.Equal(1f, b.Read(() => Window(b).battlesLogContainer!.alpha));
        b.Run(() =>
        {
            if (UITutorialDialog.Instance is { isOpen: true } hint)
            {
                hint.OnActionButton();
            }
        });
        h.Steps.Run(0.5f);
        Assert.False(b.Read(() => Window(b).chatContainer!.isOpen));
        b.Run(() => Window(b).chatContainer!.OnMessage(new BattlesChatMessage { message = "on the log" }));
        h.Steps.Run(0.5f);
        Assert.Equal(1f, b.Read(() => Toast(b).alpha));
        Assert.True(b.Read(() => UIChat.unreaded));

        // A line that takes the shipped chat's buffer from 4 990 to 5 020 characters leaves exactly the last 5 000.
        b.Run(() =>
        {
            UIChat.textString = new string('x', 4990);
            Window(b).chatContainer!.OnMessage(new BattlesChatMessage { message = new string('y', 29) });
            Assert.Equal(new string('x', 4970) + "\n" + new string('y', 29), UIChat.textString);
            Assert.Equal(UIChat.textString, Window(b).chatContainer!.text!.text);
        });

        // An unchanged field after a send sends nothing again; a send while disconnected clears the field, logs, sends nothing.
        int sent = 0;
        a.Run(() => BattlesClient.sendEvent += m =>
        {
            if (m.messageType == BattlesMessageType.CHAT)
            {
                sent++;
            }
        });
        a.Run(() =>
        {
            var chat = Window(a).chatContainer!;
            chat.Send();
            Assert.Equal(0, sent);
        });
        using var log = a.Read(() => new WorldLogSink());
        a.Run(() =>
        {
            BattlesClient.Instance!.Disconnect();
            var chat = Window(a).chatContainer!;
            chat.inputText!.text = "lost";
            chat.Send();
            Assert.Equal("", chat.inputText.text);
            Assert.Equal("", chat.m_currentText);
        });
        Assert.Contains(log.Entries, e => e.Text.Contains("can't send - not connected", StringComparison.Ordinal));
        Assert.Equal(0, sent);
        h.Steps.Run(1f);
        Assert.DoesNotContain("lost", b.Read(() => UIChat.textString), StringComparison.Ordinal);
    }
}
