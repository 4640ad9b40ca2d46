using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Networking;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Match;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's server status line: the room service's region, and the players online as the battle server last
/// reported them beside the room service's own count. Each label is written only when one of its figures changes.
/// </summary>
/// <remarks>
/// Main thread only. The battle server's status arrives through the client's receive handling, which the dispatcher
/// runs on the main thread. The translations are taken once, on the first frame.
/// </remarks>
public class UIServerStatus : Behaviour
{
    /// <summary>The region line.</summary>
    public Text? serverLabel;

    /// <summary>The players-online line.</summary>
    public Text? playersOnlineLabel;

    /// <summary>The daily bonus window; not used.</summary>
    public UIDailyBonus? dailyBonus;

    /// <summary>The players online the battle server last reported; 0 until its first status message.</summary>
    public int _battleCLientOnline;

    /// <summary>The translation of "server", taken on the first frame.</summary>
    public string _serverString = "";

    /// <summary>The translation of "players-online", taken on the first frame.</summary>
    public string _playerString = "";

    private bool _subscribed;
    private string? _shownRegion;
    private int _shownBattleOnline = -1;
    private int _shownRoomOnline = -1;

    /// <summary>Takes the translations and follows the battle server's status.</summary>
    protected override void Start()
    {
        _serverString = LocalizationManager.GetTermTranslation("server");
        _playerString = LocalizationManager.GetTermTranslation("players-online");
        BattlesClient.statusEvent += OnBattlesStatusMessage;
        _subscribed = true;
    }

    /// <summary>Stops following the battle server.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            BattlesClient.statusEvent -= OnBattlesStatusMessage;
            _subscribed = false;
        }
    }

    /// <summary>Keeps the battle server's count of players online.</summary>
    public void OnBattlesStatusMessage(BattlesStatusMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _battleCLientOnline = message.playersOnline;
    }

    /// <summary>Writes a line whose figure changed since it was last written.</summary>
    protected override void Update()
    {
        string region = "";
        int roomOnline = 0;
        if (Network.isInstalled)
        {
            region = Network.service.cloudRegion;
            roomOnline = Network.service.countOfPlayers;
        }
        if (serverLabel is { } server && !ReferenceEquals(region, _shownRegion) && region != _shownRegion)
        {
            _shownRegion = region;
            // The region is the room server's own text: it goes into the markup escaped, without control characters.
            server.text = _serverString + " <b><color=#00B5FFFF>" + RichText.Escape(RoomValues.CleanNickName(region)) + "</color></b>";
        }
        if (playersOnlineLabel is { } players && (_battleCLientOnline != _shownBattleOnline || roomOnline != _shownRoomOnline))
        {
            _shownBattleOnline = _battleCLientOnline;
            _shownRoomOnline = roomOnline;
            players.text = _playerString + " <b><color=#00B5FFFF>" + _battleCLientOnline.ToString(CultureInfo.InvariantCulture)
                + " / " + roomOnline.ToString(CultureInfo.InvariantCulture) + "</color></b>";
        }
    }
}
