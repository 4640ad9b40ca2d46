/*
 * Starts a harness with the services, brings two clients to the hangar together and a third
 * afterwards, then compares what each client sees. The values are collected once per client into a
 * list, and the checks first look at each client alone and then across all three for anything
 * shared.
 */
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Startup;
using Velthornix.Testing;

namespace Velthornix.EndToEnd.Tests;

/// <summary>Several headless clients and the services in one process, each client in an engine world of its own.</summary>
public sealed class HarnessTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test runs; DisposeAsync follows it.
    /// </summary>
    private GameHarness _harness = null!;

    public async Task InitializeAsync() => _harness = await GameHarness.StartAsync();

    public async Task DisposeAsync() => await _harness.DisposeAsync();

    [Fact]
    public void Two_guests_reach_the_hangar_together_and_a_third_later_each_with_its_own_sign_in_profile_and_battle_connection()
    {
        var h = _harness;
        var first = h.AddClient();
        var second = h.AddClient();
        h.ReachHangar("two clients reach the hangar at the same time", first, second);

        // The third starts while the first two keep running in the hangar.
        var third = h.AddClient();
        h.ReachHangar("a third client joins later", third);
        // The count is read anew by the condition, and the detail reports the number found if
        // three is not reached.
        h.Eventually("the battle server holds one verified connection per client", () => h.Services.Battle.ConnectionCount == 3,
            detail: () => $"{h.Services.Battle.ConnectionCount} connections");

        // The singletons are static, so they have to be read inside the client's own Read to get
        // that client's objects. ToList runs the reads here, and the checks below then compare
        // fixed values.
        var seen = h.Clients.Select(c => c.Read(() => new
        {
            Client = c,
            Backend = BackendManager.instance,
            Users = UserManager.Instance,
            Battles = BattlesClient.Instance,
            Token = BackendManager.auth.accessToken,
            UserId = UserManager.Instance?.userInfo.userId,
            Device = Preferences.Current?.GetString(StartingManager.DeviceIdKey),
            Guest = ApplicationManager.Instance?.isGuest,
        })).ToList();

        foreach (var s in seen)
        {
            h.Check($"{s.Client.Name} has its own singletons", () => s.Backend is not null && s.Users is not null && s.Battles is not null);
            // Guest is nullable: comparing with true makes a missing ApplicationManager fail the
            // check as well.
            h.Check($"{s.Client.Name} signed in as the guest of its own device", () => s.Guest == true && s.Device == s.Client.DeviceId && !string.IsNullOrEmpty(s.Token),
                () => $"guest {s.Guest}, device {s.Device} (expected {s.Client.DeviceId})");
            // Asks the client again instead of using a collected value, so it sees the
            // connection's present state.
            h.Check($"{s.Client.Name} is connected to the battle server", () => s.Client.Read(() => s.Battles!.Connected));
        }
        // Compares by reference, whatever equality the type defines; two clients sharing one
        // object would give 2 instead of 3.
        h.Check("each client's backend facade is its own", () => seen.Select(s => (object?)s.Backend).Distinct(ReferenceEqualityComparer.Instance).Count() == 3);
        h.Check("each client's user manager is its own", () => seen.Select(s => (object?)s.Users).Distinct(ReferenceEqualityComparer.Instance).Count() == 3);
        h.Check("each client's battle-server client is its own", () => seen.Select(s => (object?)s.Battles).Distinct(ReferenceEqualityComparer.Instance).Count() == 3);
        // Tokens are strings and are compared by value, so equal text counts as a shared sign-in
        // even in separate objects.
        h.Check("each client holds its own sign-in", () => seen.Select(s => s.Token).Distinct().Count() == 3);
        h.Check("each client shows its own profile", () => seen.Select(s => s.UserId).Distinct().Count() == 3,
            () => string.Join(", ", seen.Select(s => s.UserId)));
    }
}
