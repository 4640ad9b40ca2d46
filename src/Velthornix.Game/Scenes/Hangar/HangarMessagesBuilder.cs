/*
 * Assembles the component trees of the messages window, its toast and the button badge, fills the
 * fields of their components and attaches the click handlers; no state is kept between calls.
 * HangarProfileMenus.Build runs BuildToast first, because Build stores that toast in the window,
 * and it runs both while activation is suspended. Build makes the tabs and then one page per tab,
 * taking the battles log page from HangarResultsBuilder. ButtonAnimator comes last, once the top
 * bar button exists, and its animator goes into the window's button field. From then on the window
 * component switches pages, and the triggers named in UIMessages drive the badge.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The messages window (chat, battles log and the inert transactions tab), the hangar toast under the top bar, and
/// the messages button's animator ("Notify" pulses its badge, "Normal" hides it).
/// </summary>
public static class HangarMessagesBuilder
{
    /// <summary>The window's size on the reference canvas.</summary>
    public static readonly Vector2 Size = new(1500f, 900f);

    /// <summary>The toast's size.</summary>
    public static readonly Vector2 ToastSize = new(620f, 130f);

    /// <summary>The messages button's badge, pulsed while chat lines are unread.</summary>
    public const string Badge = "Badge";

    /// <summary>Builds the window, hidden, under <paramref name="canvas"/>, with <paramref name="toast"/> as its toast.</summary>
    public static UIMessages Build(Component canvas, UIHangarNotification toast)
    {
        // The call returns the content area that the tabs and pages go under, while the window
        // component and the close button come back through out parameters. The close button has no
        // link to the window until the next line adds one.
        var content = HangarControls.Window<UIMessages>(canvas, nameof(UIMessages), HangarControls.Term("messages", "Messages"), Size, out var window, out var close);
        close.onClick.AddListener(window.Hide);
        window.hangarNotification = toast;
        // The order of these entries is a contract: the code below picks the tabs by index, so
        // moving an entry here without moving its index would attach a tab to the wrong page.
        var tabs = HangarControls.Tabs(content,
        [
            ("ChatTab", HangarControls.Term("chat", "Chat")), ("BattlesLogTab", HangarControls.Term("battles-log", "Battles log")),
            ("TransactionsLogTab", HangarControls.Term("transactions-log", "Transactions")),
        ], width: 300f);
        (window.chatButton, window.battlesLogButton, window.transactionsLogButton) = (tabs[0], tabs[1], tabs[2]);
        tabs[0].onClick.AddListener(window.ShowChat);
        tabs[1].onClick.AddListener(window.ShowBattlesLog);
        tabs[2].onClick.AddListener(window.ShowTransactionsLog);
        window.chatContainer = BuildChat(content);
        // The battles-log tab is the battles log itself.
        window.battlesLogContainer = HangarResultsBuilder.BuildBattlesLog(HangarControls.PageRect(content, "BattlesLog"));
        window.transactionsLogContainer = BuildTransactionsLog(content);
        return window;
    }

    /// <summary>The toast, hidden, on <paramref name="canvas"/>: its top right corner at the top bar buttons' origin.</summary>
    public static UIHangarNotification BuildToast(Component canvas)
    {
        // The anchor is the canvas's top left corner while the pivot below is the toast's top
        // right corner, so the toast hangs to the left of and below its origin. With the origin at
        // (1240, -112) and a size of 620 by 130, it covers x 620 to 1240 and y -112 to -242.
        var rect = Screens.Place(canvas, nameof(UIHangarNotification), new Vector2(0f, 1f), Vector2.Zero, ToastSize);
        rect.pivot = new Vector2(1f, 1f);
        rect.anchoredPosition = HangarProfileMenus.ToastOrigin;
        var group = Screens.Group(rect, 0f);
        var toast = rect.gameObject.AddComponent<UIHangarNotification>();
        toast.canvasGroup = group;
        var fill = UiLook.Panel(rect);
        // The marker starts centred on the toast's top right corner, which is the origin that
        // HangarProfileMenus.TopButton also measures from. Offsets such as -390 therefore mean the
        // same point for the marker and for a button.
        var marker = Screens.Place(rect, "Selector", new Vector2(1f, 1f), Vector2.Zero, new Vector2(26f, 26f));
        marker.pivot = new Vector2(0.5f, 0.5f);
        var markerImage = marker.gameObject.AddComponent<Image>();
        markerImage.color = UiLook.Accent;
        // The marker lies over the clickable toast, so it must not take the pointer itself.
        markerImage.raycastTarget = false;
        toast.selector = marker.transform;
        // Both labels are centred and 40 narrower than the toast, 580 of 620, which leaves a
        // margin of 20 on each side.
        toast.label = UiLook.Label(fill, "Label", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(ToastSize.X - 40f, 36f), UiLook.Accent, bold: true);
        toast.content = UiLook.Label(fill, "Content", "", UiLook.BodySize, TextAnchor.UpperLeft, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(ToastSize.X - 40f, 70f));
        // The button sits on the toast's root, so a click anywhere on the toast opens the detail;
        // the panel's image is what shows the pressed state.
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = fill.gameObject.GetComponent<Image>();
        button.onClick.AddListener(toast.ShowDetail);
        return toast;
    }

    /// <summary>The messages button's animator: "Notify" pulses <see cref="Badge"/>, "Normal" hides it.</summary>
    public static Animator ButtonAnimator(Button button)
    {
        // The object's name must stay equal to the path used in BadgeClip, and it must stay a
        // direct child of the button, because the clips find the badge by that path from the
        // animator's object.
        var badgeRect = Screens.Place(button, Badge, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(18f, 18f));
        var badge = badgeRect.gameObject.AddComponent<Image>();
        badge.color = UiLook.Negative;
        badge.raycastTarget = false;
        // The clips animate the alpha of this canvas group, so without it they would have nothing
        // to drive. Starting at 0 keeps the badge hidden before the animator first runs.
        Screens.Group(badgeRect, 0f);
        var controller = new AnimatorController("messages-button");
        controller.AddParameter(UIMessages.NotifyTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(UIMessages.NormalTrigger, AnimatorControllerParameterType.Trigger);
        // A flat curve at 0 that is clamped at its end, so the badge stays hidden for as long as
        // the state lasts and not just for the clip's 0.1 seconds.
        var normal = controller.AddState(UIMessages.NormalTrigger, BadgeClip(UIMessages.NormalTrigger, AnimationCurve.Linear(0f, 0f, 0.1f, 0f), 0.1f, WrapMode.ClampForever));
        // Alpha goes from 1 to 0.25 at 0.6 seconds and back to 1 at 1.2. The first and last keys
        // are equal and the last one falls on the clip's length, so the loop has no visible jump.
        var pulse = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.25f), new Keyframe(1.2f, 1f));
        var notify = controller.AddState(UIMessages.NotifyTrigger, BadgeClip(UIMessages.NotifyTrigger, pulse, 1.2f, WrapMode.Loop));
        // Transitions from any state let each trigger take effect whichever state is current. The
        // 0 is only a filler, since an If condition tests the trigger and not a threshold.
        controller.AddAnyStateTransition(notify).AddCondition(AnimatorConditionMode.If, 0f, UIMessages.NotifyTrigger);
        controller.AddAnyStateTransition(normal).AddCondition(AnimatorConditionMode.If, 0f, UIMessages.NormalTrigger);
        controller.defaultState = normal;
        // The animator has to be on the button itself, the parent of the badge, for the clips'
        // relative path to resolve.
        var animator = button.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Makes a clip with a single curve on the badge's alpha. The caller gives the length along
    /// with the curve, so the two must be kept in step when the timing changes.
    /// </summary>
    private static AnimationClip BadgeClip(string name, AnimationCurve curve, float length, WrapMode wrap)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap, length = length };
        clip.SetCurve(Badge, typeof(CanvasGroup), "alpha", curve);
        return clip;
    }

    /// <summary>
    /// Builds the chat page with its canvas group at 0, so it stays invisible until the window
    /// shows it. The lines fill the upper part and the input row stands below them.
    /// </summary>
    private static UIChat BuildChat(RectTransform content)
    {
        var rect = Screens.Fill(content, "Chat");
        rect.offsetMin = new Vector2(40f, 40f);
        rect.offsetMax = new Vector2(-40f, -172f);
        var group = Screens.Group(rect, 0f);
        var chat = rect.gameObject.AddComponent<UIChat>();
        chat.canvasGroup = group;
        var lines = Screens.Fill(rect, "Lines");
        // Raises the bottom of the lines by 100 to clear the input row, which is 72 high and
        // centred at 40, so it reaches up to 76.
        lines.offsetMin = new Vector2(0f, 100f);
        lines.gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
        lines.gameObject.AddComponent<RectMask2D>();
        // The text is aligned to the bottom and may overflow, so a long chat grows upwards; the
        // mask on its parent cuts off what passes the top edge.
        chat.text = UiLook.Label(lines, "Text", "", UiLook.BodySize, TextAnchor.LowerLeft);
        chat.text.rectTransform.offsetMin = new Vector2(20f, 12f);
        chat.text.rectTransform.offsetMax = new Vector2(-20f, -12f);
        chat.text.verticalOverflow = VerticalWrapMode.Overflow;
        // The centre at 590 is half the width of 1180, which puts the field's left edge flush with
        // that of the lines above.
        var fieldArea = Screens.Place(rect, "Input", new Vector2(0f, 0f), new Vector2(590f, 40f), new Vector2(1180f, 72f));
        chat.inputText = HangarControls.Field(fieldArea, HangarControls.Term("chat-placeholder", "Type a message"), UIChat.MaxMessageLength);
        // Every change of the field is taken, so a cleared field holds nothing to send again.
        chat.inputText.onValueChanged.AddListener(chat.OnEdit);
        UiLook.Button(rect, "Send", HangarControls.Term("chat-send", "Send"), new Vector2(1f, 0f), new Vector2(-120f, 40f), new Vector2(220f, 72f), chat.Send, out _, main: true).gameObject
            .GetComponentInChildren<Text>()!.fontSize = UiLook.BodySize;
        return chat;
    }

    /// <summary>
    /// Builds the transactions page: a list and one inactive row, handed to the log as its
    /// template.
    /// </summary>
    private static UITransactionsLog BuildTransactionsLog(RectTransform content)
    {
        var log = HangarControls.Page<UITransactionsLog>(content, "TransactionsLog");
        var rect = RectTransform.Of(log.gameObject);
        // The rows stand in the log's first child.
        var rows = Screens.Fill(rect, "Rows");
        Screens.List(rows, 4f);
        var row = UiLook.ListRow(rows, "TransactionTemplate", 96f);
        var button = row.gameObject.AddComponent<UITransactionsLogButton>();
        // The three columns are given by centre and width: the operation covers x 30 to 370, the
        // value 430 to 730 and the product 780 to 1340. Widening one means moving its neighbours.
        button.operationLabel = UiLook.Label(row, "Operation", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(340f, 90f), bold: true);
        button.valueLabel = UiLook.Label(row, "Value", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(0f, 0.5f), new Vector2(580f, 0f), new Vector2(300f, 90f), bold: true);
        button.productLabel = UiLook.Label(row, "Product", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(1060f, 0f), new Vector2(560f, 90f));
        var press = row.gameObject.AddComponent<Button>();
        press.targetGraphic = row.gameObject.GetComponent<Image>();
        press.onClick.AddListener(button.OpenTransactionInfo);
        // The template stays inactive so that it does not appear as an empty row of its own.
        row.gameObject.SetActive(false);
        log.template = button;
        return log;
    }
}
