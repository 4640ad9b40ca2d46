using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Engine.Localization;
using Velthornix.Game.Shell.UI;
using Velthornix.Services;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;
using System.Text.Json;

namespace Velthornix.Testing;

/// <summary>
/// The local services on loopback over a temporary data directory, and headless clients of them stepped in lockstep:
/// each client is an engine world of its own, with its own data directory, device id and guest account. Test steps
/// run through the harness's <see cref="Lockstep"/> (<see cref="Step"/>, <see cref="Until"/>, <see cref="Check"/>,
/// <see cref="Eventually"/>), so a failure names its step and frame. The services run on <see cref="Clock"/>, which
/// moves only with the clients' frames: a rule the services time (a round's shortest length, a mission's) sees the
/// game time the clients played, however fast the frames ran.
/// </summary>
public sealed class GameHarness : IAsyncDisposable
{
    /// <summary>The frame of every client, in seconds of the manual clock.</summary>
    public const float FrameSeconds = 0.02f;

    private readonly List<HarnessClient> _clients = [];
    private int _named;

    private GameHarness(string home, FakeTimeProvider clock, ServicesHost services, string remoteSettings, bool proxies)
    {
        if (proxies)
        {
            BackendProxy = new BackendProxy(services.Addresses.Backend);
            BattleProxy = new BattleProxy(services.Addresses.Battle);
        }
        Home = home;
        Clock = clock;
        Services = services;
        RemoteSettingsJson = remoteSettings;
        var frame = FrameLength;
        Steps = new Lockstep(FrameSeconds) { AfterFrame = () => clock.Advance(frame) };
    }

    /// <summary>One frame on the services' clock: <see cref="FrameSeconds"/> in whole ticks.</summary>
    public static TimeSpan FrameLength { get; } = TimeSpan.FromTicks((long)Math.Round(FrameSeconds * (double)TimeSpan.TicksPerSecond));

    /// <summary>
    /// The services' clock: it starts at the system time of the harness's start and moves on by
    /// <see cref="FrameLength"/> after every frame of the clients, and only then; the services' timers fire inside
    /// that step. A test may move it on by itself (<see cref="FakeTimeProvider.Advance"/>) for time no client needs.
    /// </summary>
    public FakeTimeProvider Clock { get; }

    /// <summary>The services' data directory; the clients' data directories are folders under it.</summary>
    public string Home { get; }

    /// <summary>The running services.</summary>
    public ServicesHost Services { get; }

    /// <summary>The HTTP proxy the clients reach the backend through, when the harness was started with proxies.</summary>
    public BackendProxy? BackendProxy { get; }

    /// <summary>The TCP proxy the clients reach the battle server through, when the harness was started with proxies.</summary>
    public BattleProxy? BattleProxy { get; }

    /// <summary>The remote settings the platform service serves, read once and applied to every client.</summary>
    public string RemoteSettingsJson { get; }

    /// <summary>The lockstep stepper over every client.</summary>
    public Lockstep Steps { get; }

    /// <summary>The clients, in the order they were added.</summary>
    public IReadOnlyList<HarnessClient> Clients => _clients;

    /// <summary>
    /// Starts the services over a fresh data directory with the process's content build. The game-services sign-in
    /// refuses unless <paramref name="signIn"/> is true, so clients go in as guests of their own devices. With
    /// <paramref name="proxies"/>, clients reach the backend through <see cref="BackendProxy"/> and the battle server
    /// through <see cref="BattleProxy"/>.
    /// </summary>
    public static async Task<GameHarness> StartAsync(bool signIn = false, bool proxies = false)
    {
        string home = Path.Combine(Path.GetTempPath(), "velthornix-harness-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        ServicesHost? services = null;
        var clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        try
        {
            services = await ServicesHost.StartAsync(new ServicesHostOptions
            {
                Time = clock,
                Home = home,
                ContentRoot = TestContent.Root,
                RefuseSignIn = !signIn,
                Account = signIn ? new Velthornix.Services.Platform.LocalAccount("local-harness", "Harness Pilot") : null,
            }).ConfigureAwait(false);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            string remote = await http.GetStringAsync(services.Addresses.Platform.TrimEnd('/') + "/config/remote").ConfigureAwait(false);
            return new GameHarness(home, clock, services, remote, proxies);
        }
        catch
        {
            if (services is not null)
            {
                await services.DisposeAsync().ConfigureAwait(false);
            }
            TryDelete(home);
            throw;
        }
    }

    /// <summary>
    /// Adds a client in its own world and loads the first scene in it; it is stepped with the others from the next frame.
    /// Unless <paramref name="firstStart"/>, its preferences already mark the first-run tutorial as seen, so start-up
    /// goes straight on to the hangar.
    /// </summary>
    public HarnessClient AddClient(bool firstStart = false, string? name = null)
    {
        name ??= "client-" + (++_named).ToString(CultureInfo.InvariantCulture);
        var client = new HarnessClient(this, name, Path.Combine(Home, name), firstStart);
        _clients.Add(client);
        Steps.Add(client.Host);
        return client;
    }

    /// <summary>The client settings for these services: the hosts and ports they listen on, and the deployment's secret.</summary>
    internal VelthornixServerSettings ServerSettings()
    {
        var addresses = Services.Addresses;
        var settings = VelthornixServerSettings.Load(Home);
        settings.backendHost = (BackendProxy?.BaseUrl ?? addresses.Backend).TrimEnd('/');
        string battle = BattleProxy?.Address ?? addresses.Battle;
        int colon = battle.LastIndexOf(':');
        settings.battleHost = battle[..colon];
        settings.battlePort = int.Parse(battle[(colon + 1)..], CultureInfo.InvariantCulture);
        settings.identityUrl = addresses.Platform.TrimEnd('/');
        return settings;
    }

    /// <inheritdoc cref="Lockstep.Step"/>
    public void Step(string name, Action action) => Steps.Step(name, action);

    /// <inheritdoc cref="Lockstep.Check"/>
    public void Check(string name, Func<bool> condition, Func<string>? detail = null) => Steps.Check(name, condition, detail);

    /// <inheritdoc cref="Lockstep.Until"/>
    public void Until(string name, Func<bool> condition, int maxFrames, Func<string>? detail = null) => Steps.Until(name, condition, maxFrames, detail);

    /// <inheritdoc cref="Lockstep.Eventually"/>
    public void Eventually(string name, Func<bool> condition, TimeSpan? within = null, Func<string>? detail = null) => Steps.Eventually(name, condition, within, detail);

    /// <summary>
    /// Steps every client until each of <paramref name="clients"/> is in the hangar, going on as a guest where the
    /// game-services sign-in is refused; the step <paramref name="name"/> fails with where each client stands.
    /// </summary>
    public void ReachHangar(string name, params HarnessClient[] clients)
    {
        Eventually(name, () =>
        {
            bool all = true;
            foreach (var client in clients)
            {
                client.AnswerGuestDialog();
                all &= client.InHangar;
            }
            return all;
        }, detail: () => string.Join("; ", clients.Select(c => c.Describe())));
    }

    /// <summary>
    /// Changes a signed-in client's pilot in the backend's store: its experience, and when given, the ship of its
    /// current shipset (its modules kept), its credits, its crystallit and its standings (faction -> score). The
    /// client sees the change on its next profile fetch (<see cref="RefreshProfile"/>).
    /// </summary>
    public void SetPilot(HarnessClient client, int exp, string? shipId = null, double? credits = null, double? crystallit = null,
        IReadOnlyDictionary<int, int>? standings = null)
    {
        ArgumentNullException.ThrowIfNull(client);
        string id = client.Read(() => UserManager.Instance!.userInfo.userId)
            ?? throw new InvalidOperationException($"{client.Name} is not signed in.");
        var backend = Services.Backend.Context;
        backend.Database.Write(tx =>
        {
            var character = backend.Characters.Get(tx, id) ?? throw new InvalidOperationException($"No character {id}.");
            character.Exp = exp;
            character.Credits = credits ?? character.Credits;
            character.Crystallit = crystallit ?? character.Crystallit;
            backend.Characters.Save(tx, character);
            foreach (var (faction, score) in standings ?? new Dictionary<int, int>())
            {
                backend.Characters.AddStanding(tx, id, faction, score - backend.Characters.Standing(tx, id, faction));
            }
            if (shipId is not null && backend.Shipsets.Current(tx, id) is { } shipset)
            {
                shipset.ShipId = shipId;
                backend.Shipsets.Save(tx, shipset);
            }
            return 0;
        });
    }

    /// <summary>
    /// Replaces a signed-in client's missions in the backend's store by <paramref name="missions"/>, in that order
    /// (a rewarded one is also finished and started; a finished one started), and returns their ids. Open missions
    /// (not rewarded) count towards the offered number, so with that many open the backend adds none. The client sees
    /// them on its next missions fetch (<see cref="RefreshProfile"/>).
    /// </summary>
    public IReadOnlyList<string> SetMissions(HarnessClient client, params HarnessMission[] missions)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(missions);
        string id = client.Read(() => UserManager.Instance!.userInfo.userId)
            ?? throw new InvalidOperationException($"{client.Name} is not signed in.");
        var backend = Services.Backend.Context;
        return backend.Database.Write(tx =>
        {
            tx.Execute("DELETE FROM missions WHERE character_id = @id", new { id });
            var ids = new List<string>();
            var now = backend.Now;
            foreach (var (mission, i) in missions.Select((m, i) => (m, i)))
            {
                var row = new MissionRow
                {
                    Id = Ids.NewId(),
                    CharacterId = id,
                    Type = mission.Type,
                    Complexity = mission.Complexity,
                    Fraction = mission.Fraction,
                    Rewards = JsonSerializer.Serialize(mission.Rewards.Select(r => new MissionRewardWire(r.Type, r.Count)).ToList(), JsonSerializerOptions.Web),
                    Created = Ids.Time(now.AddSeconds(i - missions.Length)),
                };
                backend.Missions.Insert(tx, row);
                row.Rewarded = mission.Rewarded;
                row.Finished = mission.Finished || mission.Rewarded;
                row.Started = row.Finished;
                backend.Missions.SaveProgress(tx, row, row.Rewarded ? Ids.Time(now.AddSeconds(i - missions.Length)) : null);
                ids.Add(row.Id);
            }
            return ids;
        });
    }

    /// <summary>Records <paramref name="battle"/> for the signed-in client's pilot in the backend's store (its character id is set here).</summary>
    public void AddBattle(HarnessClient client, Velthornix.Services.Backend.Storage.BattleRow battle)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(battle);
        battle.CharacterId = client.Read(() => UserManager.Instance!.userInfo.userId)
            ?? throw new InvalidOperationException($"{client.Name} is not signed in.");
        var backend = Services.Backend.Context;
        backend.Database.Write(tx =>
        {
            backend.Battles.Insert(tx, battle);
            return 0;
        });
    }

    /// <summary>The signed-in client's pilot as the backend's store holds it now: experience, credits and its battles, newest first.</summary>
    public PilotRecord Pilot(HarnessClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        string id = client.Read(() => UserManager.Instance!.userInfo.userId)
            ?? throw new InvalidOperationException($"{client.Name} is not signed in.");
        var backend = Services.Backend.Context;
        return backend.Database.Read(tx =>
        {
            var character = backend.Characters.Get(tx, id) ?? throw new InvalidOperationException($"No character {id}.");
            return new PilotRecord(character.Exp, character.Credits, backend.Battles.Recent(tx, id, 100));
        });
    }

    /// <summary>The signed-in client's character as the backend's store holds it now (balances, kits, licence, daily bonus).</summary>
    public Velthornix.Services.Backend.Storage.CharacterRow Character(HarnessClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        string id = client.Read(() => UserManager.Instance!.userInfo.userId)
            ?? throw new InvalidOperationException($"{client.Name} is not signed in.");
        var backend = Services.Backend.Context;
        return backend.Database.Read(tx => backend.Characters.Get(tx, id) ?? throw new InvalidOperationException($"No character {id}."));
    }

    /// <summary>The signed-in client's balances and shipsets (in slot order) as the backend's store holds them now.</summary>
    public PilotHoldings Holdings(HarnessClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        string id = client.Read(() => UserManager.Instance!.userInfo.userId)
            ?? throw new InvalidOperationException($"{client.Name} is not signed in.");
        var backend = Services.Backend.Context;
        return backend.Database.Read(tx =>
        {
            var character = backend.Characters.Get(tx, id) ?? throw new InvalidOperationException($"No character {id}.");
            var shipsets = backend.Shipsets.List(tx, id).OrderBy(s => s.Slot)
                .Select(s => new ShipsetHolding(s.Id, s.Active, s.ShipId, [.. s.WeaponList], [.. s.SubsystemList])).ToList();
            return new PilotHoldings(character.Credits, character.Crystallit, shipsets);
        });
    }

    /// <summary>Fetches the client's whole profile again through the hangar's forced full refresh, stepping until it has arrived.</summary>
    public void RefreshProfile(string name, HarnessClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        bool done = false;
        client.Run(() => Velthornix.Game.Hangar.Hangar.UpdateHangarInfo(() => done = true, 0f, true));
        Eventually(name, () => done, detail: client.Describe);
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
        {
            Steps.Remove(client.Host);
            client.Dispose();
        }
        _clients.Clear();
        BackendProxy?.Dispose();
        BattleProxy?.Dispose();
        await Services.DisposeAsync().ConfigureAwait(false);
        TryDelete(Home);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The global dialog's texts, for failure messages.</summary>
    internal static string DialogText() =>
        UIGlobalDialogWindow.Instance is { isOpen: true } d ? $"dialog '{d.labelText?.text}': {d.contentText?.text}" : "no dialog";

    /// <summary>The active scene's name in the current world.</summary>
    internal static string ActiveScene() => SceneManager.GetActiveScene().name;

    /// <summary>The hangar's scene name.</summary>
    internal const string HangarScene = Utilities.MENU_SCENE;

    /// <summary>The close button's text of the dialog that offers going on as a guest.</summary>
    internal static string GuestButton => LocalizationManager.GetTermTranslation("sign-in-as-guest").ToUpperInvariant();
}

/// <summary>A pilot's balances and shipsets in the backend's store.</summary>
public sealed record PilotHoldings(double Credits, double Crystallit, IReadOnlyList<ShipsetHolding> Shipsets)
{
    /// <summary>The active shipset.</summary>
    public ShipsetHolding Current => Shipsets.Single(s => s.Active);
}

/// <summary>One shipset in the backend's store: its id, whether it is the current one, its ship and its modules by slot.</summary>
public sealed record ShipsetHolding(string Id, bool Active, string ShipId, IReadOnlyList<string> Weapons, IReadOnlyList<string> Subsystems);

/// <summary>A pilot in the backend's store: experience, credits and recorded battles, newest first.</summary>
public sealed record PilotRecord(double Exp, double Credits, IReadOnlyList<Velthornix.Services.Backend.Storage.BattleRow> Battles);
