using System.Runtime.Serialization;

namespace Velthornix.Game.Backend.Battle;

/// <summary>Misuse of the <see cref="BattlesClient"/>: initialising without a sign-in, connecting before initialising.</summary>
[Serializable]
public class BattlesClientException : Exception
{
    /// <summary>An exception without a message.</summary>
    public BattlesClientException()
    {
    }

    /// <summary>An exception with <paramref name="message"/>.</summary>
    public BattlesClientException(string message)
        : base(message)
    {
    }

    /// <summary>An exception with <paramref name="message"/> caused by <paramref name="innerException"/>.</summary>
    public BattlesClientException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Restores a serialised exception.</summary>
    [Obsolete("Formatter-based serialisation is obsolete; kept for callers that still pass serialisation data.")]
    protected BattlesClientException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}
