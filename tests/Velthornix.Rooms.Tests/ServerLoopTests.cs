/*
 * Checks that the server loop follows the injected clock and limits how many missed ticks it makes
 * up. CountingTransport counts Poll calls as the measure of ticks, and LoopLog captures that count
 * when the warning is logged. The loop runs while the test spins on both values, hence the
 * Volatile and Interlocked access.
 */
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Tests;

public sealed class ServerLoopTests
{
    [Fact]
    public void The_loop_paces_its_ticks_by_the_servers_clock()
    {
        var clock = new ManualRoomClock();
        var transport = new CountingTransport();
        var log = new LoopLog(transport);
        using var server = new RoomServer(transport, new RoomServerSettings(), clock, log);

        server.StartLoop();
        // The first tick must land before the clock jumps, or the expected count would not hold.
        Assert.True(SpinWait.SpinUntil(() => transport.Polls >= 1, TimeSpan.FromSeconds(10)), "the loop never ticked");

        // Ten ticks' worth of the server's clock at once: the loop catches up three and drops the rest, saying so.
        clock.Advance(10 * server.Settings.TickMs);

        Assert.True(SpinWait.SpinUntil(() => log.PollsAtWarning is not null, TimeSpan.FromSeconds(10)), "no warning about dropped ticks");
        // One poll before the jump plus three caught up makes 4; the other seven are dropped.
        Assert.Equal(1 + 3, log.PollsAtWarning);
    }

    private sealed class CountingTransport : IServerTransport
    {
        private int _polls;

        public int Polls => Volatile.Read(ref _polls);

        public int Port => 0;

        public void Start()
        {
        }

        public void Poll(IServerTransportHandler handler) => Interlocked.Increment(ref _polls);

        public void Send(int peerId, ReadOnlySpan<byte> data, Delivery delivery)
        {
        }

        public void Disconnect(int peerId, DisconnectCause cause)
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class LoopLog(CountingTransport transport) : IRoomLog
    {
        /// <summary>
        /// -1 marks "no warning yet", since 0 is a possible count.
        /// </summary>
        private int _pollsAtWarning = -1;

        public int? PollsAtWarning => Volatile.Read(ref _pollsAtWarning) is >= 0 and var n ? n : null;

        public void Log(RoomLogLevel level, string message)
        {
            if (message.Contains("can't keep up", StringComparison.Ordinal))
            {
                // Swaps only while the field is -1, so a later warning cannot overwrite the first
                // count.
                Interlocked.CompareExchange(ref _pollsAtWarning, transport.Polls, -1);
            }
        }
    }
}
