/*
 * Captures every line a ServicesHost passes to its Log callback and checks the log's content after
 * normal polling and after a failed start. Options wires the callback to _lines, and Lines takes a
 * copy for the assertions. The constructor creates the content directory before any host starts,
 * and each test starts its own host.
 */
using System.Net;
using System.Net.Sockets;
using Velthornix.Services.Platform;

namespace Velthornix.Services.Tests.Host;

/// <summary>What the services write into their host's log: single lines, no request traces, no stacks for a taken port.</summary>
public sealed class ServicesLogTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-log-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = [];

    public ServicesLogTests()
    {
        Directory.CreateDirectory(Path.Combine(_home, "content"));
        File.WriteAllText(Path.Combine(_home, "content", "bundle_size_data"), "[]");
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string[] Lines()
    {
        // Takes the same lock as the Log callback and returns a copy, because enumerating the live
        // list while a service adds a line would throw.
        lock (_lines)
        {
            return [.. _lines];
        }
    }

    private ServicesHostOptions Options(int portBase = 0) => new()
    {
        Home = _home,
        ContentRoot = Path.Combine(_home, "content"),
        PortBase = portBase,
        Account = new LocalAccount("local-test", "Test Pilot"),
        Log = line =>
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        },
    };

    [Fact]
    public async Task Polled_routes_leave_no_request_traces_in_the_log()
    {
        // The block ends before the lines are read, so whatever the host logs while stopping is
        // checked too.
        await using (var host = await ServicesHost.StartAsync(Options()))
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
            for (int i = 0; i < 3; i++)
            {
                await http.GetStringAsync(host.Addresses.Platform + "/push/device-1");
                await http.GetStringAsync(host.Addresses.Platform + "/config/remote");
            }
        }

        var lines = Lines();
        // Shows that the log is really connected; without this, the checks below would also pass
        // on an empty list.
        Assert.Contains(lines, l => l.Contains("Platform services listening on", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("/push/", StringComparison.Ordinal) || l.Contains("/config/remote", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_without_a_stack_in_the_log()
    {
        // Port 0 lets the system choose a free port, which the listener then holds until the test
        // ends.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;

        // ThrowsAnyAsync also accepts types derived from IOException.
        var failure = await Assert.ThrowsAnyAsync<IOException>(() => ServicesHost.StartAsync(Options(portBase: port)));

        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), failure.Message, StringComparison.Ordinal);
        Assert.All(Lines(), l =>
        {
            Assert.DoesNotContain('\n', l);
            // Stack frames are printed as "   at Method", so this text gives a trace away even
            // when it is folded into one line. It also means that no log line here may use the
            // separate word "at".
            Assert.DoesNotContain(" at ", l, StringComparison.Ordinal);
        });
    }
}
