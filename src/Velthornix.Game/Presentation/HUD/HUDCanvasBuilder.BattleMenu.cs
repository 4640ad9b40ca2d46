using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Presentation.HUD;

public partial class HUDCanvasBuilder
{
    /// <summary>How long a kill-feed line lives: it fades in, stays, fades out and then removes itself.</summary>
    public const float FeedLineSeconds = 6f;

    /// <summary>The fade at either end of a feed line.</summary>
    public const float FeedFadeSeconds = 0.4f;

    // The battle-menu button (top left) that opens the scoreboard, and the kill feed (top right) with its line template.
    static partial void AddBattleMenu(GameObject canvas, HUDController hud)
    {
        var button = UiLook.Button(canvas.transform, "BattleMenu", LocalizationManager.GetTermTranslation("battle-menu"), new Vector2(0f, 1f), new Vector2(110f, -60f), new Vector2(180f, 64f), hud.OnBattleMenuButton, out _);
        button.gameObject.layer = canvas.layer;

        // At the right edge, level with the crosshair: between the aim gauge under it and the death screen over the
        // middle, clear of the centre message, at every window shape.
        KillFeed(canvas);
    }

    /// <summary>The kill feed with its line template in <paramref name="canvas"/>.</summary>
    internal static UIKillLogController KillFeed(GameObject canvas)
    {
        // Its lower edge stays where it was, over the aim gauge; it grows upwards, where the right edge is free, to
        // hold four lines, and its top stays under the markers' ticker, which reaches this far right on a 4:3 screen.
        const float height = 4f * FeedLineHeight + 3f * 4f;
        var feed = Rect("KillFeed", canvas.transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-FeedWidth / 2f - 20f, FeedBottom + height / 2f), new Vector2(FeedWidth, height));
        var list = Screens.List(RectTransform.Of(feed), 4f);
        list.childAlignment = TextAnchor.UpperRight;
        var controller = feed.AddComponent<UIKillLogController>();
        controller.textTemplate = FeedLine(feed.transform);
        return controller;
    }

    /// <summary>The kill feed's width, that of one line.</summary>
    public const float FeedWidth = 420f;

    /// <summary>A feed line's height: three rows, the first pilot, the action and the second pilot.</summary>
    public const float FeedLineHeight = 84f;

    // The feed's lower edge, from the middle of the screen.
    private const float FeedBottom = -80f;

    private static UIKillLogText2 FeedLine(Transform feed)
    {
        var go = Rect("FeedLine", feed, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -FeedLineHeight / 2f), new Vector2(FeedWidth, FeedLineHeight));
        go.SetActive(false);
        go.AddComponent<LayoutElement>().preferredHeight = FeedLineHeight;
        var line = go.AddComponent<UIKillLogText2>();
        var rect = RectTransform.Of(go);
        // A pilot with the ship's name fills most of the line's width by itself: the first pilot, the action and the
        // second pilot each have a row of their own, right-aligned as the feed, and a long one shrinks to the row
        // instead of running into its neighbour or out of the feed.
        const float row = FeedLineHeight / 3f;
        line.playerText1 = FeedText(rect, "Player1", row);
        line.actionText = FeedText(rect, "Action", 0f);
        line.actionText.color = UiLook.Text;
        line.playerText2 = FeedText(rect, "Player2", -row);

        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var clip = new AnimationClip("feed-line") { length = FeedLineSeconds };
        clip.SetCurve("", typeof(CanvasGroup), "alpha", new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(FeedFadeSeconds, 1f), new Keyframe(FeedLineSeconds - FeedFadeSeconds, 1f), new Keyframe(FeedLineSeconds, 0f)));
        clip.AddEvent(new AnimationEvent(FeedLineSeconds, UIKillLogText2.DestroyItemEvent));
        var animation = go.AddComponent<LegacyAnimation>();
        animation.AddClip(clip);
        animation.clip = clip;
        animation.playAutomatically = true;
        return line;
    }

    private static Text FeedText(RectTransform line, string name, float y)
    {
        var rect = Screens.Place(line, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(FeedWidth, FeedLineHeight / 3f));
        var text = UiLook.Label(rect, "Text", "", UiLook.CaptionSize + 4, TextAnchor.MiddleRight);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 12;
        return text;
    }
}
