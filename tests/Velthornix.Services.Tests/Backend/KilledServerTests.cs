/*
 * Proves that an acknowledged purchase survives the sudden end of the server. The test buys over
 * HTTP from a child process, kills it, starts a second process on the same home directory and
 * compares wallet, kits and transactions with the count of acknowledged answers. ServerProcess
 * owns the child: StartAsync returns once the server has named its address, Client talks to that
 * address, and Kill or Dispose ends it. Both processes get the same secret, so the token issued by
 * the first is accepted by the second.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Backend;

/// <summary>The server executable as a real child process, killed without warning and started again on its data.</summary>
public sealed class KilledServerTests : IDisposable
{
    /// <summary>
    /// Limits the waits for the first output line and for the exit, so that a hung server fails the
    /// test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan s_guard = TimeSpan.FromMinutes(3);
    /// <summary>
    /// The name is unique for each run, and both server processes use it: it carries the data
    /// across the kill.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-killed-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task PurchasesAcknowledgedBeforeAKillAreThereAfterTheRestart()
    {
        string token;
        int acknowledged;
        using (var server = await ServerProcess.StartAsync(_home))
        {
            using var client = server.Client();
            var auth = await client.PostAsync("/auth/guest/v2", TestBackend.Form(("notificationId", "n1"), ("service_id", "killed-device")));
            token = JsonDocument.Parse(await auth.Content.ReadAsStringAsync()).RootElement.GetProperty("accessToken").GetString()!;
            client.DefaultRequestHeaders.Add("access-token", token);
            // Derived with the secret that StartAsync hands to the server, so the two sides agree.
            client.DefaultRequestHeaders.Add("verification-token", new VerificationToken(TestBackend.Secret).Derive(token));

            // Twelve kit packs of 10 crystallit against a wallet of 100: ten are acknowledged, two refused.
            var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => client.PostAsync("/purchase/consumables", TestBackend.Form(("productId", "repairkit")))));
            // All twelve answers are in before the kill, so each success counted here is a
            // purchase the server has confirmed.
            acknowledged = answers.Count(a => a.StatusCode == HttpStatusCode.OK);
            Assert.Equal(10, acknowledged);

            // No orderly shutdown takes place, so whatever the server held only in its own memory
            // is lost.
            server.Kill();
        }

        using (var restarted = await ServerProcess.StartAsync(_home))
        {
            using var client = restarted.Client();
            client.DefaultRequestHeaders.Add("access-token", token);
            client.DefaultRequestHeaders.Add("verification-token", new VerificationToken(TestBackend.Secret).Derive(token));
            var character = JsonDocument.Parse(await client.GetStringAsync("/character")).RootElement;
            // Ten packs at 10 crystallit use up the whole wallet of 100.
            Assert.Equal(0, character.GetProperty("crystallit").GetDouble());
            // A new character has 5 kits and each pack adds 10, so ten packs make 105. A lost or
            // doubled purchase would change the sum.
            Assert.Equal(5 + 10 * acknowledged, character.GetProperty("repairskit").GetInt32());
            var transactions = JsonDocument.Parse(await client.GetStringAsync("/transaction")).RootElement;
            Assert.Equal(acknowledged, transactions.EnumerateArray().Count(t => t.GetProperty("productType").GetString() == "consumables"));
        }
    }

    /// <summary>
    /// A missing directory is also an IOException, so cleaning up after a start that failed early
    /// does not hide the real error.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    /// <summary>Velthornix.Server started on a data directory with a known secret; its first output line names the addresses.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly Uri _backend;

        private ServerProcess(Process process, Uri backend)
        {
            _process = process;
            _backend = backend;
        }

        public static async Task<ServerProcess> StartAsync(string home)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Velthornix.Server.dll"), "--home", home, "--data", Path.Combine(AppContext.BaseDirectory, "data") })
            {
                // The argument list takes care of quoting, so paths with spaces arrive whole.
                start.ArgumentList.Add(argument);
            }

            start.Environment["VELTHORNIX_VERIFICATION_SECRET"] = TestBackend.Secret;
            start.Environment["VELTHORNIX_ACCEPTED_VERSION"] = TestBackend.Version;
            var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
            // Reading starts at once, so the child cannot block on a full error pipe, and the text
            // is at hand if the start fails.
            var errors = process.StandardError.ReadToEndAsync();
            // The line doubles as the signal that the server is ready. Null means that the output
            // closed without one.
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(s_guard);
            if (first is null)
            {
                await process.WaitForExitAsync().WaitAsync(s_guard);
                throw new InvalidOperationException($"The server ended ({process.ExitCode}) before naming its addresses: {await errors}");
            }

            var backend = JsonDocument.Parse(first).RootElement.GetProperty("backend").GetString()!;
            // Ends the address with exactly one slash, whether or not the server wrote one.
            return new ServerProcess(process, new Uri(backend.TrimEnd('/') + "/"));
        }

        public HttpClient Client()
        {
            var client = new HttpClient { BaseAddress = _backend, Timeout = TimeSpan.FromMinutes(5) };
            client.DefaultRequestHeaders.Add("version", TestBackend.Version);
            return client;
        }

        /// <summary>Ends the process at once (SIGKILL): nothing of it runs after this.</summary>
        public void Kill()
        {
            // The wait matters: the next process may open the same data only after this one is
            // gone.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // After Kill only the handle is left to release. If an assertion failed earlier, this
            // ends the child so that it does not outlive the test.
            if (!_process.HasExited)
            {
                Kill();
            }

            _process.Dispose();
        }
    }
}
