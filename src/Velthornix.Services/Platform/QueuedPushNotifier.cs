using Velthornix.Services.Backend;
using Velthornix.Services.Battle;

namespace Velthornix.Services.Platform;

/// <summary>Sends the battle server's notifications to the device a pilot last signed in with, through the push mailboxes.</summary>
public sealed class QueuedPushNotifier(IBattleRecordStore pilots, PushQueue queue) : IPushNotifier
{
    /// <inheritdoc />
    public void Send(string characterId, IReadOnlyDictionary<string, string> data)
    {
        if (pilots.NotificationIdOf(characterId) is { } device)
        {
            queue.Post(device, data);
        }
    }
}
