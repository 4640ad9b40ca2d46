namespace Velthornix.Rooms.Protocol;

/// <summary>Size bounds that every decoder applies; anything larger is a protocol violation.</summary>
public sealed record WireLimits
{
    /// <summary>The defaults used by server and client.</summary>
    public static WireLimits Default { get; } = new();

    /// <summary>Largest packet in bytes.</summary>
    public int MaxMessageBytes { get; init; } = 32 * 1024;

    /// <summary>Largest text in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 4096;

    /// <summary>Most elements of one array or entries of one map.</summary>
    public int MaxCollectionCount { get; init; } = 1024;

    /// <summary>Deepest nesting of arrays and maps inside a value.</summary>
    public int MaxDepth { get; init; } = 8;
}
