namespace Velthornix.Game.Backend;

/// <summary>A sign-in mode for development runs; no game code reads it.</summary>
public enum EditorAuthType
{
    DIRECTLY = 0,
    GUEST = 1,
}
