using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velthornix.Services.Assets;

namespace Velthornix.Services.Tests.Assets;

/// <summary>
/// Sockets that ask for a large file and then barely read it, from many addresses, while players download it: past
/// an address's cap a connection is closed at once, slow readers are closed after the grace, the server's
/// connections stay bounded, and every player's download arrives whole.
/// </summary>
public sealed class SlowReaderTests : IAsyncLifetime
{
    private const int PerAddress = 8;
    private const int Addresses = 12;
    private const int SocketsEach = 12;
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vx-slow-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _file = new byte[16 * 1024 * 1024];
    private AssetServer _server = null!;

    public async Task InitializeAsync()
    {
        new Random(35).NextBytes(_file);
        Directory.CreateDirectory(Path.Combine(_dir, "Linux"));
        File.WriteAllBytes(Path.Combine(_dir, "Linux", "big"), _file);
        _server = await AssetServer.StartAsync(new AssetServerOptions
        {
            ContentRoot = _dir,
            MaxConnectionsPerAddress = PerAddress,
            SlowReaderGrace = Grace,
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Slow_readers_are_bounded_and_closed_and_every_honest_download_is_whole()
    {
        var slow = new List<Socket>();
        try
        {
            var request = Encoding.ASCII.GetBytes("GET /primary/Linux/big HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
            for (int a = 0; a < Addresses; a++)
            {
                for (int i = 0; i < SocketsEach; i++)
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 1024 };
                    socket.Bind(new IPEndPoint(new IPAddress([127, 0, 4, (byte)(1 + a)]), 0));
                    slow.Add(socket);
                    try
                    {
                        await socket.ConnectAsync(IPAddress.Loopback, _server.BaseAddress.Port);
                        await socket.SendAsync(request);
                    }
                    catch (SocketException)
                    {
                        // Past its address's cap the server closes the connection at once.
                    }
                }
            }

            // Players download the file meanwhile; each copy arrives whole.
            var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            var watch = Stopwatch.StartNew();
            int most = 0;
            var downloads = Enumerable.Range(0, 8).Select(_ => http.GetByteArrayAsync(_server.PrimaryRootUrl + "Linux/big")).ToArray();
            while (!Task.WhenAll(downloads).IsCompleted)
            {
                most = Math.Max(most, _server.OpenConnections.MostFromOneAddress);
                await Task.Delay(20);
            }
            Assert.All(await Task.WhenAll(downloads), bytes => Assert.True(bytes.AsSpan().SequenceEqual(_file), "a download was not whole"));
            // The players leave (their idle keep-alive connections close).
            http.Dispose();
            Assert.True(most <= PerAddress, $"{most} connections open from one address");

            // The slow readers' connections close after the grace: none holds the server's memory or a descriptor.
            while (_server.OpenConnections.Total > 0)
            {
                Assert.True(watch.Elapsed < Grace + TimeSpan.FromSeconds(20), $"{_server.OpenConnections.Total} connections still open");
                await Task.Delay(50);
            }
            Assert.True(watch.Elapsed >= Grace, "slow readers were closed before their grace");
        }
        finally
        {
            slow.ForEach(s => s.Dispose());
        }
    }
}
