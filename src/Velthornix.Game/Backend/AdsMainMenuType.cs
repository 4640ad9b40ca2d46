namespace Velthornix.Game.Backend;

/// <summary>When hangar entries show an interstitial advertisement.</summary>
public enum AdsMainMenuType
{
    ALWAYS_SHOW = 0,
    SHOW_AFTER_NEXT_MAINMENU = 1,
}
