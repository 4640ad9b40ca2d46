using Velthornix.Engine.Timing;
using Velthornix.Rooms;

namespace Velthornix.Engine.Networking;

/// <summary>The room client's clock read from the engine's real-time clock, so stepped hosts stay deterministic.</summary>
internal sealed class EngineRoomClock(IClock clock) : IRoomClock
{
    public long NowMs => (long)Math.Floor(clock.Now * 1000.0);
}
