using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Hangar;

/// <summary>
/// The hangar's top bar: the pilot's name, rank number, credits and crystallit, from the profile when it is enabled
/// and from every character record the hub announces. Labels are written only when their text changes.
/// </summary>
public sealed class UIPilotBar : Behaviour
{
    /// <summary>The pilot's name.</summary>
    public Text? nameLabel;

    /// <summary>The rank's number.</summary>
    public Text? rankLabel;

    /// <summary>Credits.</summary>
    public Text? creditsLabel;

    /// <summary>Crystallit.</summary>
    public Text? crystallitLabel;

    private bool _subscribed;

    /// <summary>Follows the hub and shows the profile held.</summary>
    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            Hangar.onCharacterDataEvent += OnCharacter;
            _subscribed = true;
        }
        if (UserManager.Instance is { } users && users)
        {
            Show(users.userInfo);
        }
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDisable()
    {
        if (_subscribed)
        {
            Hangar.onCharacterDataEvent -= OnCharacter;
            _subscribed = false;
        }
    }

    private void OnCharacter(HttpCharacter character)
    {
        // The hub has already copied the record into the profile, which holds what the bar shows.
        if (UserManager.Instance is { } users && users)
        {
            Show(users.userInfo);
        }
    }

    /// <summary>Writes the profile's values; a profile without an id (not yet fetched) leaves the bar as it is.</summary>
    public void Show(UserInfo user)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (string.IsNullOrEmpty(user.userId))
        {
            return;
        }
        Set(nameLabel, PilotName(user.name));
        Set(rankLabel, RankNumber(user.exp));
        Set(creditsLabel, Utilities.ToCurrencyString(user.credits));
        Set(crystallitLabel, Utilities.ToCurrencyString(user.crystallit));
    }

    /// <summary>The name as shown: control characters dropped, at most 24 characters, never empty.</summary>
    public static string PilotName(string? name)
    {
        var kept = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray());
        if (kept.Length > 24)
        {
            kept = kept[..(char.IsHighSurrogate(kept[23]) ? 23 : 24)];
        }
        return kept.Length > 0 ? kept : "PILOT";
    }

    private static string RankNumber(int exp)
    {
        try
        {
            return BackendManager.GetRank(exp).name ?? "";
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null && label && label.text != text)
        {
            label.text = text;
        }
    }
}
