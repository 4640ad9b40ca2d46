using System.Globalization;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match.Older;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Backend;

// The older match server's battle reports.
public partial class BackendManager
{
    /// <summary>The identity prefix of the older match server's bots.</summary>
    public const string OlderBotPrefix = "bot-";

    /// <summary>
    /// Reports the older match server's battles: one battle per roster entry of <paramref name="inputBattles"/>
    /// followed by <paramref name="disconnectedBattles"/>, bots skipped, posted to "/battle" as the field "battles"
    /// (the form's own headers only).
    /// </summary>
    public static void PushBattles(ClientInfo[]? inputBattles, ClientInfo[]? disconnectedBattles, Action<Exception>? error, Action? callback)
    {
        var battles = new List<HttpBattle>();
        foreach (var entry in (inputBattles ?? []).Concat(disconnectedBattles ?? []))
        {
            if (entry.userId is { } id && id.StartsWith(OlderBotPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            battles.Add(new HttpBattle
            {
                credits = entry.credits,
                deaths = entry.deaths,
                exp = entry.exp,
                kills = entry.kills,
                win = entry.win,
                characterId = entry.userId,
            });
        }
        var facade = Facade;
        var form = BuildForm(("battles", BackendJson.Encode(battles)));
        facade.StartRequestProcess(facade.Host + ROOT + BATTLE, form, error, null, _ => callback?.Invoke());
    }

    /// <summary>
    /// Tells the local block-battle endpoint (port <see cref="ApplicationManager.blockBattlePort"/>) the older layer's
    /// port, as the field "battle" with the form's headers and "version". A failure calls nobody back.
    /// </summary>
    public static void BlockBattle(Action? callback)
    {
        int port = ApplicationManager.Instance?.blockBattlePort ?? 11301;
        var form = BuildForm(("battle", OlderNetworkSettings.networkPort.ToString(CultureInfo.InvariantCulture)));
        var headers = BuildHeaders(form.headers, authorised: false);
        Facade.StartRequestProcess("http://localhost:" + port.ToString(CultureInfo.InvariantCulture), form, headers, null, null, _ => callback?.Invoke());
    }
}
