using Velthornix.Engine.Core;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar entry check, once per hangar load on the first complete data: today's daily bonus if it waits, else,
/// every <see cref="RemoteSettingsVariables.OffersShowInMenuCount"/> visits, the social banner (while the rate offer
/// is on and the top rating was never given).
/// </summary>
public class UIBehaviour : Behaviour
{
    /// <summary>Preferences key: hangar visits since the banner check last fired.</summary>
    public const string CheckCountKey = "hangarCheckCount";

    /// <summary>The banner.</summary>
    public UISocialBanner? socialBanner;

    /// <summary>The daily bonus window.</summary>
    public UIDailyBonus? dailyBonus;

    private bool _armed;

    /// <summary>Arms the check on the hub's data-complete event.</summary>
    protected override void Awake()
    {
        _armed = true;
        HangarHub.onDataProcessComplete += Check;
    }

    /// <summary>Disarms the check when the hangar goes before it ran.</summary>
    protected override void OnDestroy() => Disarm();

    /// <summary>The entry check; it disarms itself after its first run.</summary>
    public void Check()
    {
        var preferences = Preferences.Current;
        int count = preferences?.GetInt(CheckCountKey, 0) ?? 0;
        if (dailyBonus is { } daily && daily && daily.HasBonus)
        {
            daily.ShowDailyBonusFormHangar();
        }
        else if (count >= RemoteSettingsVariables.OffersShowInMenuCount)
        {
            if (RemoteSettingsVariables.OffersRateUs && !(preferences?.HasKey(UISocialRateUs.RATE_US_USED_MARKER) ?? false)
                && socialBanner is { } banner && banner)
            {
                banner.Show(1f, UIObject.DefaultFadeTime, null);
            }
            preferences?.DeleteKey(CheckCountKey);
            count = 0;
        }
        preferences?.SetInt(CheckCountKey, count + 1);
        Disarm();
    }

    private void Disarm()
    {
        if (_armed)
        {
            _armed = false;
            HangarHub.onDataProcessComplete -= Check;
        }
    }
}
