/*
 * Maps room-service log levels onto the engine logger's methods, through one shared instance that
 * keeps no state between calls.
 */
using Velthornix.Engine.Logging;
using Velthornix.Rooms;

namespace Velthornix.Engine.Networking;

/// <summary>Writes the room service's log lines to the engine log under "Network".</summary>
internal sealed class EngineRoomLog : IRoomLog
{
    public static readonly EngineRoomLog Instance = new();
    private static readonly Logger s_log = Logging.Log.For("Network");

    public void Log(RoomLogLevel level, string message)
    {
        switch (level)
        {
            case RoomLogLevel.Debug: s_log.Debug(message); break;
            case RoomLogLevel.Info: s_log.Info(message); break;
            case RoomLogLevel.Warning: s_log.Warning(message); break;
            // Any level without a case above ends here, so an unfamiliar value is logged as an
            // error, not dropped.
            default: s_log.Error(message); break;
        }
    }
}
