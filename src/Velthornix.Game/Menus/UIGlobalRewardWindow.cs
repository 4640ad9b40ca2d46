using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The reward popup: the one window through which the hangar shows what the pilot has just received (store
/// purchases, advertisement offers, the daily bonus, mission rewards). A global overlay, one per world.
/// </summary>
/// <remarks>Main thread only. Callers pass a new list each time and never wait for the popup to close.</remarks>
public class UIGlobalRewardWindow : UISingleDialogWindow<UIGlobalRewardWindow>
{
    /// <summary>The receive sound's name in the bundle "sounds".</summary>
    public const string ReceiveSound = "reward";

    /// <summary>The popup's title term.</summary>
    public const string TitleTerm = "reward-received";

    private static readonly Logger s_log = Log.For(nameof(UIGlobalRewardWindow));

    /// <summary>The template row, kept inactive; each shown reward is a copy of its object.</summary>
    public UIGlobalRewardWindowItem? rewardReference;

    /// <summary>The parent of the rows.</summary>
    public RectTransform? contentRect;

    /// <summary>The rows now shown; null until the first <see cref="ShowReward"/>.</summary>
    public List<UIGlobalRewardWindowItem>? rewardList;

    /// <summary>Played as an interface sound when the popup opens.</summary>
    public AudioClip? rewardRecieveClip;

    /// <summary>The registered popup of this world, or null.</summary>
    public static UIGlobalRewardWindow? mInstance => Registered;

    /// <summary>The registered popup of this world, or null.</summary>
    public static UIGlobalRewardWindow? Instance => Registered;

    /// <summary>Registers the first popup; the template row is deactivated in any case.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (rewardReference is not null && rewardReference && rewardReference.gameObject.activeSelf)
        {
            rewardReference.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Replaces the rows with one row per reward, in list order (the last popup's rows are set up again, missing ones
    /// copied from the template, surplus ones destroyed), plays the receive sound and fades the popup in.
    /// With no popup in the world the rows are logged (one line for the call) and nothing else happens.
    /// </summary>
    public static void ShowReward(List<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        var popup = Instance;
        if (popup is null)
        {
            s_log.Info("No reward popup to show: " + string.Join("; ", rewards.Select(r => r.rewardType + " " + r.rewardName)));
            return;
        }
        popup.Fill(rewards);
        AudioManager.PlayUISound(popup.rewardRecieveClip);
        // As a one-button notice: the title and button follow the current language, and a popup asked for while
        // the last one closes opens again once that close has ended.
        popup.Notify(LocalizationManager.GetTermTranslation(TitleTerm).ToUpperInvariant(), "",
            LocalizationManager.GetTermTranslation("ok").ToUpperInvariant(), null);
    }

    /// <summary>Closes the popup as its close button does (fade out over 0.2 s).</summary>
    public static void Hide() => Instance?.OnCloseButton();

    // The rows of the last popup are set up again for the new rewards, in order; missing rows are copied from the
    // template and surplus rows destroyed, so the rows shown are exactly one per reward.
    private void Fill(List<Reward> rewards)
    {
        rewardList ??= [];
        rewardList.RemoveAll(row => !row);
        if (rewardReference is null || !rewardReference)
        {
            DestroyRows(0);
            return;
        }
        Transform? parent = contentRect is not null && contentRect ? contentRect.transform : rewardReference.transform.parent;
        for (int i = 0; i < rewards.Count; i++)
        {
            if (i == rewardList.Count)
            {
                var copy = Instantiate(rewardReference.gameObject, parent);
                rewardList.Add(copy.GetComponent<UIGlobalRewardWindowItem>()!);
            }
            var row = rewardList[i];
            row.Setup(rewards[i]);
            if (!row.gameObject.activeSelf)
            {
                row.gameObject.SetActive(true);
            }
        }
        DestroyRows(rewards.Count);
    }

    private void DestroyRows(int from)
    {
        for (int i = rewardList!.Count - 1; i >= from; i--)
        {
            Destroy(rewardList[i].gameObject);
            rewardList.RemoveAt(i);
        }
    }
}
