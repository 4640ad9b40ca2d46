using System.Runtime.Serialization;

namespace Velthornix.Engine.Net;

/// <summary>Misuse of an <see cref="AsyncTCPConnection"/>: connecting while connected, sending while not connected.</summary>
[Serializable]
public class AsyncTCPConnectionException : Exception
{
    /// <summary>An exception without a message.</summary>
    public AsyncTCPConnectionException()
    {
    }

    /// <summary>An exception with <paramref name="message"/>.</summary>
    public AsyncTCPConnectionException(string message)
        : base(message)
    {
    }

    /// <summary>An exception with <paramref name="message"/> caused by <paramref name="innerException"/>.</summary>
    public AsyncTCPConnectionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Restores a serialised exception.</summary>
    [Obsolete("Formatter-based serialisation is obsolete; kept for callers that still pass serialisation data.")]
    protected AsyncTCPConnectionException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}
