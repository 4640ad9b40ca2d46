/*
 * Runs HttpGameServicesSignIn against a PlatformServer started in the test process. StartAsync
 * hands the server a LocalIdentityCodes that the test keeps too, so codes the client receives over
 * HTTP can be redeemed directly on the other side. Answers arrive while the headless host is
 * stepped, so a test starts a request and then pumps frames until its callback has run.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Game.Services;
using Velthornix.Services.Backend;
using Velthornix.Services.Platform;

namespace Velthornix.Game.Tests.Services;

public sealed class HttpGameServicesSignInTests
{
    private static async Task<(PlatformServer Server, LocalIdentityCodes Codes, string Home)> StartAsync(bool refuse)
    {
        var home = Path.Combine(Path.GetTempPath(), "vx-id-" + Guid.NewGuid().ToString("N"));
        var codes = new LocalIdentityCodes(TimeProvider.System, TimeSpan.FromMinutes(1));
        var server = await PlatformServer.StartAsync(new PlatformOptions
        {
            DataDirectory = home,
            Codes = codes,
            Account = new LocalAccount("local-pilot", "Pilot One"),
            RefuseSignIn = refuse,
        });
        return (server, codes, home);
    }

    private static void Pump(HeadlessHost host, Func<bool> done) => new Lockstep(host).Eventually("the identity service answers", done);

    [Fact]
    public async Task Authenticating_names_the_account_and_each_code_is_redeemable_once()
    {
        var (server, codes, home) = await StartAsync(refuse: false);
        await using var _ = server;
        using var host = new HeadlessHost();
        var signIn = new HttpGameServicesSignIn(server.Address.AbsoluteUri);
        // Null means "not answered yet", which lets the pump tell a pending call from a false
        // result.
        bool? ok = null;
        signIn.Authenticate(silent: false, r => ok = r);
        Pump(host, () => ok is not null);
        Assert.True(ok);
        Assert.Equal("local-pilot", signIn.userId);
        Assert.Equal("Pilot One", signIn.userName);

        var received = new List<string?>();
        // Both requests are under way before any frame is pumped, so the codes are only compared
        // with each other, not tied to a request.
        signIn.RequestServerAuthCode(received.Add);
        signIn.RequestServerAuthCode(received.Add);
        Pump(host, () => received.Count == 2);
        Assert.All(received, Assert.NotNull);
        Assert.NotEqual(received[0], received[1]);
        Assert.Equal("local-pilot", codes.Redeem(received[0]!)!.UserId);
        // Redeeming uses the code up: the same string gave a user one line earlier and gives null
        // now.
        Assert.Null(codes.Redeem(received[0]!));
        Directory.Delete(home, true);
    }

    [Fact]
    public async Task A_refusing_or_absent_service_fails_authentication()
    {
        var (server, _, home) = await StartAsync(refuse: true);
        await using var s = server;
        using var host = new HeadlessHost();
        foreach (var url in new[] { server.Address.AbsoluteUri, "" })
        {
            var signIn = new HttpGameServicesSignIn(url);
            bool? ok = null;
            signIn.Authenticate(silent: false, r => ok = r);
            Pump(host, () => ok is not null);
            Assert.False(ok);
            Assert.Equal("", signIn.userId);
            // Starting from a non-null text proves that the callback ran. No frame is pumped
            // before the assertion, so without a sign-in the null must be delivered within the
            // call itself.
            string? code = "unset";
            signIn.RequestServerAuthCode(c => code = c);
            Assert.Null(code);
        }
        Directory.Delete(home, true);
    }
}
