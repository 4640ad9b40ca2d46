using System.Collections;
using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The top bar's pilot panel: name, rank, the experience above the rank's threshold with its ring, and both
/// currencies, counted up from 0 at the end of each frame over <see cref="animationSpeed"/> seconds of game time on
/// every character record and every enable.
/// </summary>
/// <remarks>Main thread only. Once a count-up has ended the labels are left alone.</remarks>
public class UICharacterPanel : Behaviour
{
    private static readonly CultureInfo s_ru = CultureInfo.GetCultureInfo("ru");
    private static readonly Logger s_log = Log.For(nameof(UICharacterPanel));

    /// <summary>The pilot's name.</summary>
    public Text? nameLabel;

    /// <summary>The rank's number.</summary>
    public Text? rankLabel;

    /// <summary>Credits.</summary>
    public Text? crLabel;

    /// <summary>Crystallit.</summary>
    public Text? cryLabel;

    /// <summary>"EXPERIENCE: current / span".</summary>
    public Text? expLabel;

    /// <summary>The ring: the progress to the next rank.</summary>
    public Image? expRadialLabel;

    /// <summary>The count-up's duration, seconds.</summary>
    public float animationSpeed = 1f;

    /// <summary>Maps linear time 0..1 to the count-up's progress.</summary>
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The running count-up.</summary>
    public Coroutine? m_currnetAnimation;

    /// <summary>The rank's number.</summary>
    public int m_rank;

    /// <summary>Experience above the current rank's threshold.</summary>
    public int m_curExp;

    /// <summary>From the current rank's threshold to the next one's; 0 at the top rank.</summary>
    public int m_maxExp;

    /// <summary>Credits.</summary>
    public int m_cr;

    /// <summary>Crystallit.</summary>
    public int m_cry;

    private bool _subscribed;

    /// <summary>Follows the hub's character records.</summary>
    protected override void Awake()
    {
        if (!_subscribed)
        {
            HangarHub.onCharacterDataEvent += OnCharacterInfoChange;
            _subscribed = true;
        }
    }

    /// <summary>Shows the profile held; a profile not yet fetched (no id) leaves the panel as it is.</summary>
    protected override void OnEnable()
    {
        if (UserManager.Instance is { } users && users && !string.IsNullOrEmpty(users.userInfo.userId))
        {
            OnCharacterInfoChange(new HttpCharacter(users.userInfo));
        }
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            HangarHub.onCharacterDataEvent -= OnCharacterInfoChange;
            _subscribed = false;
        }
    }

    /// <summary>Takes the record's figures and restarts the count-up.</summary>
    public void OnCharacterInfoChange(HttpCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        Set(nameLabel, BattleNames.Nickname(character.name));
        int exp = MoneyText.Truncate((float)(UserManager.Instance is { } users && users ? users.userInfo.exp : character.exp));
        (m_rank, m_curExp, m_maxExp) = RankFigures(exp);
        m_cr = MoneyText.Truncate((float)character.credits);
        m_cry = MoneyText.Truncate((float)character.crystallit);
        if (m_currnetAnimation is not null)
        {
            Corousync.StopCorousync(m_currnetAnimation);
            m_currnetAnimation = null;
        }
        m_currnetAnimation = Corousync.StartCorousync(Animate(animationSpeed), null);
    }

    /// <summary>
    /// The rank's number, the experience above its threshold and the span to the next rank's (0 at the top rank);
    /// a catalogue without ranks gives zeros, a rank name that is not a number gives 0 and one warning.
    /// </summary>
    public static (int Rank, int Current, int Span) RankFigures(int exp)
    {
        HttpRank rank;
        try
        {
            rank = BackendManager.GetRank(exp);
        }
        catch (InvalidOperationException)
        {
            return (0, 0, 0);
        }
        int number = Placeholders.RankNumber(rank.name);
        if (number == 0 && rank.name != "0")
        {
            s_log.Warning("The rank name \"" + rank.name + "\" is not a number; the rank shows 0");
            return (0, exp - rank.exp, 0);
        }
        var next = BackendManager.GetNextRank(rank);
        return (number, exp - rank.exp, next.exp - rank.exp);
    }

    /// <summary>Writes the labels at <paramref name="progress"/> of the count-up.</summary>
    public void UpdateAnimation(float progress)
    {
        Set(rankLabel, Mathf.Lerp(0f, m_rank, progress).ToString("N0", s_ru));
        string current = MoneyText.Format(Mathf.Lerp(0f, m_curExp, progress));
        string figures = m_maxExp > 0 ? current + " / " + MoneyText.Format(m_maxExp) : current;
        Set(expLabel, "<b><color=#00B5FFFF>" + Terms.Upper("experience") + ": </color></b>" + figures);
        if (expRadialLabel is { } ring && ring)
        {
            // At the top rank the ring fills.
            ring.fillAmount = Mathf.Lerp(0f, m_maxExp > 0 ? (float)m_curExp / m_maxExp : 1f, progress);
        }
        Set(crLabel, MoneyText.Format((int)Mathf.Lerp(0f, m_cr, progress)));
        Set(cryLabel, MoneyText.Format((int)Mathf.Lerp(0f, m_cry, progress)));
    }

    /// <summary>The count-up: at the end of each frame until <paramref name="time"/> seconds have passed, then once at the end.</summary>
    public IEnumerator Animate(float time)
    {
        float start = Time.time;
        var endOfFrame = new WaitForEndOfFrame();
        while (Time.time - start < time)
        {
            yield return endOfFrame;
            float t = time > 0f ? Math.Clamp((Time.time - start) / time, 0f, 1f) : 1f;
            if (Time.time - start >= time)
            {
                break;
            }
            UpdateAnimation(animationCurve.Evaluate(t));
        }
        UpdateAnimation(animationCurve.Evaluate(1f));
        m_currnetAnimation = null;
    }

    /// <summary>The currency button: the "alpha-not-available" notice.</summary>
    public void BuyCRAndCRY() => NotAvailable();

    /// <summary>The notice of a feature not yet open.</summary>
    public static void NotAvailable() =>
        UIGlobalDialogWindow.GlobalNotify(Terms.Upper("alpha-not-available"), Terms.Of("we-are-working"), Terms.Upper("ok"), null);

    private static void Set(Text? label, string text)
    {
        if (label is not null && label && label.text != text)
        {
            label.text = text;
        }
    }
}
