/*
 * Tests how the database's writer treats queued and simultaneous writes. Two tests occupy the
 * writer with a delegate that signals once it runs and then waits at a gate, which gives the test
 * a known moment to queue writes or read. The third sends purchases at the same time through the
 * API and checks balances and charges.
 */
using System.Net;
using Velthornix.Services.Backend.Api;

namespace Velthornix.Services.Tests.Backend;

/// <summary>Queued writes are committed together; each one still stands or falls on its own.</summary>
public sealed class WriteGroupTests : BackendTestBase
{
    /// <summary>
    /// Bounds each wait on the writer, so a deadlock ends in a failed test instead of a stalled
    /// run.
    /// </summary>
    private static readonly TimeSpan s_guard = TimeSpan.FromMinutes(5);

    [Fact]
    public async Task RefusedRequestInAGroupRollsBackAloneAndTheOthersCommit()
    {
        var players = new List<Player>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(await Backend.GuestAsync());
        }

        var database = Backend.Context.Database;
        using var gate = new ManualResetEventSlim();
        // Without this option the test could continue on the writer's own thread inside SetResult,
        // and the delegate would not get to its gate.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holding = database.WriteAsync(tx =>
        {
            started.SetResult();
            gate.Wait(s_guard);
            return 0;
        });
        await started.Task.WaitAsync(s_guard);
        // Read while the holding write is still open, so its commit is counted later along with
        // the group's.
        var committedBefore = database.Commits;

        // Queued while the writer is busy, so the four are taken as one group.
        var writes = players.Select((player, i) => database.WriteAsync(tx =>
        {
            var row = Backend.Context.Characters.Get(tx, player.CharacterId)!;
            row.Credits = 1000 + i;
            Backend.Context.Characters.Save(tx, row);
            // Throws after the row was saved, so there is a real change to roll back.
            return i == 2 ? throw Refusal.Rule("not-enough") : i;
        })).ToList();
        // ToList has run the lazy query, so all four writes are queued before the writer is
        // released.
        gate.Set();
        await holding.WaitAsync(s_guard);

        var refused = await Assert.ThrowsAsync<Refusal>(() => writes[2].WaitAsync(s_guard));
        Assert.Equal("not-enough", refused.Term);
        foreach (var i in new[] { 0, 1, 3 })
        {
            Assert.Equal(i, await writes[i].WaitAsync(s_guard));
        }

        // One commit for the holding write and one for the whole group; separate commits would
        // give more.
        Assert.Equal(committedBefore + 2, database.Commits);
        var credits = new List<double>();
        foreach (var player in players)
        {
            credits.Add((await player.CharacterAsync())["credits"]!.GetValue<double>());
        }

        // The third player keeps the 40000 a new guest starts with, while its neighbours in the
        // group have their new values.
        Assert.Equal([1000, 1001, 40000, 1003], credits);
    }

    [Fact]
    public async Task ConcurrentPurchasesNeverOverspendAndEveryAcceptedOneIsCharged()
    {
        const double price = 250;
        var player = await Backend.GuestAsync();
        // Makes 5 × 250 + 100 = 1350: enough for five purchases, with a remainder too small for a
        // sixth.
        player.Set(crystallit: 5 * price + 100);

        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => player.PostAsync("/purchase/cr", ("productId", "100000cr"))));

        Assert.All(answers, a => Assert.Contains(a.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.BadRequest }));
        Assert.Equal(5, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
        var character = await player.CharacterAsync();
        Assert.Equal(100, character["crystallit"]!.GetValue<double>());
        var charges = (await player.GetJsonAsync("/transaction")).AsArray().Where(t => t!["value"]!.GetValue<double>() < 0).ToList();
        Assert.Equal(5, charges.Count);
        // Each charge records the balance after it: 1350 - 250 = 1100, then down to 100. Five
        // distinct steps show that no two purchases started from the same balance. The values are
        // sorted, so the list's own order does not matter.
        Assert.Equal([1100, 850, 600, 350, 100], charges.Select(t => t!["balance"]!.GetValue<double>()).Order().Reverse());
    }

    [Fact]
    public async Task ReadsOfOnePlayerDoNotWaitForAnotherPlayersWrite()
    {
        var writer = await Backend.GuestAsync();
        var reader = await Backend.GuestAsync();
        var context = Backend.Context;
        using var gate = new ManualResetEventSlim();
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holding = context.Database.WriteAsync(tx =>
        {
            var row = context.Characters.Get(tx, writer.CharacterId)!;
            row.Credits = 1;
            context.Characters.Save(tx, row);
            // Signalled after the save, so the reads below meet a changed row that is not yet
            // committed.
            started.SetResult();
            gate.Wait(s_guard);
            return 0;
        });
        await started.Task.WaitAsync(s_guard);

        try
        {
            var read = reader.CharacterAsync();
            var other = writer.CharacterAsync();
            Assert.Equal(40000, (await read.WaitAsync(s_guard))["credits"]!.GetValue<double>());
            // Even the player being written reads the last committed balance, not the pending 1.
            Assert.Equal(40000, (await other.WaitAsync(s_guard))["credits"]!.GetValue<double>());
            // Proves that both reads finished while the write was still open.
            Assert.False(holding.IsCompleted);
        }
        finally
        {
            // Opened even when an assertion fails; otherwise the writer would stay blocked until
            // the guard time ran out.
            gate.Set();
        }

        await holding.WaitAsync(s_guard);
        Assert.Equal(1, (await writer.CharacterAsync())["credits"]!.GetValue<double>());
    }
}
