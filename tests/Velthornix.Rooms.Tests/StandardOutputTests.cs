/*
 * Floods a LiteNetLib room server with random datagrams while standard output is replaced by a
 * writer that blocks, and checks that the server still greets peers and relays updates.
 * BlockedWriter counts the writes and holds each one until Release.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velthornix.Rooms.Client;

namespace Velthornix.Rooms.Tests;

/// <summary>Runs alone: it swaps the process's standard output.</summary>
[CollectionDefinition(nameof(StandardOutputCollection), DisableParallelization = true)]
public sealed class StandardOutputCollection;

[Collection(nameof(StandardOutputCollection))]
public sealed class StandardOutputTests
{
    [Fact]
    public void Random_datagrams_while_nobody_reads_standard_output_leave_the_server_greeting_new_peers()
    {
        // Standard output behaves like a pipe that nobody reads: the first write blocks until the test ends.
        // The harness is disposed after the writer lets go, so a thread caught in a write can still end.
        using var h = new RoomsHarness(liteNet: true);
        var blocked = new BlockedWriter();
        var original = Console.Out;
        Console.SetOut(blocked);
        try
        {
            h.StartRoomServer();
            var (a, b) = AbuseTests.HonestPair(h);

            using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            // The fixed seed repeats the same datagrams, 1 to 199 bytes long, on every run.
            var random = new Random(23);
            var target = new IPEndPoint(IPAddress.Loopback, h.Server.Port);
            for (var i = 0; i < 10_000; i++)
            {
                var datagram = new byte[random.Next(1, 200)];
                random.NextBytes(datagram);
                udp.Send(datagram, target);
                // An occasional tick keeps the honest pair and the server running during the
                // flood.
                if (i % 500 == 0)
                {
                    h.RunTicks(1);
                }
            }

            var newcomer = h.CreateClient();
            newcomer.ConnectUsingSettings();
            h.RunUntil(() => newcomer.State == ClientState.ConnectedToMaster, "a new peer is greeted");
            AbuseTests.AssertUpdatesFlow(h, a, b);

            // Zero writes means that logging never touched standard output, so no server thread
            // could be stuck there.
            Assert.Equal(0, blocked.Writes);
            var libraryLines = h.ServerLog.Lines.Count(l => l.Contains("[Debug] LiteNetLib", StringComparison.Ordinal));
            // At least one line shows that the flood reached the library's log; at most 1000 for
            // 10,000 datagrams shows that it is not logged line for line.
            Assert.InRange(libraryLines, 1, 1000);
        }
        finally
        {
            Console.SetOut(original);
            blocked.Release();
        }
    }

    private sealed class BlockedWriter : TextWriter
    {
        private readonly ManualResetEventSlim _released = new();
        private int _writes;

        public int Writes => Volatile.Read(ref _writes);

        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// TextWriter's other Write overloads end up in this one by default, so overriding it is
        /// enough to catch them.
        /// </summary>
        public override void Write(char value)
        {
            Interlocked.Increment(ref _writes);
            _released.Wait();
        }

        public void Release() => _released.Set();
    }
}
