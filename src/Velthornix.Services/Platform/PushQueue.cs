using System.Collections.Concurrent;

namespace Velthornix.Services.Platform;

/// <summary>
/// The local push service's mailboxes: notifications waiting for a device, by the push user id the device gave,
/// until the device collects them. Each mailbox keeps only the latest few.
/// </summary>
public sealed class PushQueue
{
    /// <summary>How many notifications one mailbox keeps.</summary>
    public const int MaxPerDevice = 32;

    private readonly ConcurrentDictionary<string, Queue<IReadOnlyDictionary<string, string>>> _boxes = new(StringComparer.Ordinal);

    /// <summary>Puts a notification in the device's mailbox; the oldest is dropped when it is full.</summary>
    public void Post(string notificationId, IReadOnlyDictionary<string, string> data)
    {
        ArgumentException.ThrowIfNullOrEmpty(notificationId);
        var box = _boxes.GetOrAdd(notificationId, _ => new Queue<IReadOnlyDictionary<string, string>>());
        lock (box)
        {
            box.Enqueue(new Dictionary<string, string>(data));
            while (box.Count > MaxPerDevice)
            {
                box.Dequeue();
            }
        }
    }

    /// <summary>Takes every waiting notification of the device, oldest first.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Collect(string notificationId)
    {
        if (!_boxes.TryGetValue(notificationId, out var box))
        {
            return Array.Empty<IReadOnlyDictionary<string, string>>();
        }
        lock (box)
        {
            var all = box.ToArray();
            box.Clear();
            return all;
        }
    }
}
