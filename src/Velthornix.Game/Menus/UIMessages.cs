using Velthornix.Engine.Animation;
using Velthornix.Engine.Input;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The messages window: the chat and the battles log (the transactions tab stays inert). The hangar's messages
/// button shows "Notify" while chat lines are unread; a line that arrives while the chat is not open is announced by
/// the toast, whose tap opens the chat.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIMessages : UIWindow
{
    /// <summary>The button's trigger while chat lines are unread.</summary>
    public const string NotifyTrigger = "Notify";

    /// <summary>The button's trigger otherwise.</summary>
    public const string NormalTrigger = "Normal";

    /// <summary>The tab fade, seconds.</summary>
    public const float TabFadeTime = 0.1f;

    /// <summary>The animator of the hangar's messages button.</summary>
    public Animator? button;

    /// <summary>The hangar's toast.</summary>
    public UIHangarNotification? hangarNotification;

    /// <summary>Chat tab.</summary>
    public Button? chatButton;

    /// <summary>Battles log tab.</summary>
    public Button? battlesLogButton;

    /// <summary>Transactions tab (inert).</summary>
    public Button? transactionsLogButton;

    /// <summary>The chat.</summary>
    public UIChat? chatContainer;

    /// <summary>The battles log.</summary>
    public UIBattlesLog? battlesLogContainer;

    /// <summary>The transactions log (inert here).</summary>
    public UITransactionsLog? transactionsLogContainer;

    /// <summary>A tab switch runs.</summary>
    public bool m_tabBlock;

    /// <summary>The last trigger sent to <see cref="button"/>; none at first.</summary>
    public string? m_trigger;

    private bool _subscribed;

    /// <summary>
    /// Follows the chat's unread lines, and has its chat and transactions log follow their sources: hidden, they would
    /// not wake before the window first shows.
    /// </summary>
    protected override void Awake()
    {
        if (!_subscribed)
        {
            UIChat.unreadedChatEvent += OnChatMessage;
            _subscribed = true;
        }
        chatContainer?.Follow();
        transactionsLogContainer?.Follow();
        base.Awake();
        UpdateNotification();
    }

    /// <summary>Stops following the chat.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            UIChat.unreadedChatEvent -= OnChatMessage;
            _subscribed = false;
        }
        chatContainer?.Unfollow();
        transactionsLogContainer?.Unfollow();
        base.OnDestroy();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (isOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
        }
    }

    /// <summary>"Notify" on the button while chat lines are unread, "Normal" otherwise.</summary>
    public void UpdateNotification() => ChangeButtonState(UIChat.unreaded ? NotifyTrigger : NormalTrigger);

    /// <summary>Sets <paramref name="trigger"/> on the button unless it was the last one set.</summary>
    public void ChangeButtonState(string trigger)
    {
        if (string.Equals(trigger, m_trigger, StringComparison.Ordinal))
        {
            return;
        }
        m_trigger = trigger;
        if (button is { } animator && animator)
        {
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>A chat line while the chat is not open: the button, and the toast that opens the chat.</summary>
    public void OnChatMessage(string message)
    {
        UpdateNotification();
        if (hangarNotification is { } toast && toast)
        {
            toast.ShowNotification(Terms.Upper("chat"), message, UIHangarNotification.NotificationType.messages, ShowChat);
        }
    }

    /// <summary>Reports "Show messages" and opens the chat.</summary>
    public void ShowChatFromHangar()
    {
        PlatformServices.Analytics.LogEvent("Show messages");
        ShowChat();
    }

    /// <summary>Opens the window on the chat.</summary>
    public void ShowChat() => ShowTab("Show chat", chatButton, chatContainer, "tutorial-messages-chat", "chat");

    /// <summary>Opens the window on the battles log.</summary>
    public void ShowBattlesLog() => ShowTab("Show battleslog", battlesLogButton, battlesLogContainer, "tutorial-messages-battleslog", "battles-log");

    /// <summary>The transactions tab does nothing.</summary>
    public void ShowTransactionsLog()
    {
    }

    /// <summary>Nothing raises it; it does nothing.</summary>
    public void OnBattleMessage(HttpBattle battle)
    {
    }

    /// <summary>Nothing raises it; it does nothing.</summary>
    public void OnTransactionMessage(HttpTransaction transaction)
    {
    }

    /// <summary>A fade to alpha 1 also hides the toast.</summary>
    public override void Show(float alpha, float time, Action? callback)
    {
        if (alpha == 1f && hangarNotification is { } toast && toast)
        {
            toast.Hide();
        }
        base.Show(alpha, time, callback);
    }

    /// <summary>Fades out over 0.2 s, then hides both tabs.</summary>
    public void Hide() => Show(0f, DefaultFadeTime, () => Reset(null));

    /// <summary>Makes the chat and battles-log tabs interactable and fades both out together over 0.1 s, then runs <paramref name="callback"/>.</summary>
    public void Reset(Action? callback)
    {
        var fades = new List<Action<Action>>();
        foreach (var (tab, page) in new (Button? Tab, UIObject? Page)[] { (chatButton, chatContainer), (battlesLogButton, battlesLogContainer) })
        {
            if (tab is not null && tab)
            {
                tab.interactable = true;
            }
            if (page is not null && page)
            {
                fades.Add(done => page.Show(0f, TabFadeTime, done));
            }
        }
        Corousync.WaitForComplete(callback, [.. fades]);
    }

    private void ShowTab(string analyticsEvent, Button? tab, UIObject? page, string hintKey, string titleTerm)
    {
        if (m_tabBlock)
        {
            return;
        }
        PlatformServices.Analytics.LogEvent(analyticsEvent);
        Show(1f, DefaultFadeTime, () =>
        {
            m_tabBlock = true;
            Reset(() =>
            {
                void Done()
                {
                    m_tabBlock = false;
                    UpdateNotification();
                }
                if (page is not null && page)
                {
                    page.Show(1f, TabFadeTime, Done);
                }
                else
                {
                    Done();
                }
            });
            if (tab is not null && tab)
            {
                tab.interactable = false;
            }
        });
        UITutorialDialog.GlobalNotify(hintKey, Terms.Of(titleTerm), Terms.Of(hintKey), Terms.Of("ok"), null);
    }
}
