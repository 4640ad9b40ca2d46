namespace Velthornix.Engine.Assets;

/// <summary>One asset listed in a bundle's index: its name, its kind and the archive entry that holds its bytes.</summary>
/// <param name="Name">The asset name (a single name, no "/").</param>
/// <param name="Kind">What the asset loads as.</param>
/// <param name="File">The archive entry holding the asset's bytes.</param>
public sealed record BundleIndexEntry(string Name, AssetKind Kind, string File);
