/*
 * Pairs an owned object's id with its type, without the base record's etag and _id.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>An owned object.</summary>
public class HttpInventory
{
    public string? object_id;

    public string? object_type;
}
