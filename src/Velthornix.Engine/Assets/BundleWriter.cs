using System.IO.Compression;

namespace Velthornix.Engine.Assets;

/// <summary>
/// Packs assets into a bundle file. The output depends only on the assets added (not on the order of adding,
/// the clock or the machine): entries are sorted, carry a fixed time and use one compression level, so the
/// same sources always give the same bytes and therefore the same version hash.
/// </summary>
public sealed class BundleWriter
{
    private readonly SortedDictionary<string, (BundleIndexEntry Entry, byte[] Bytes)> _assets = new(StringComparer.Ordinal);

    /// <summary>Number of assets added.</summary>
    public int Count => _assets.Count;

    /// <summary>Adds an asset.</summary>
    /// <exception cref="ArgumentException">The name is not a single valid name, or an asset of that name and kind is already added.</exception>
    public BundleWriter Add(string name, AssetKind kind, byte[] bytes)
    {
        ContentName.RequireSingleName(name, nameof(name));
        ArgumentNullException.ThrowIfNull(bytes);
        var file = BundleFormat.FileFor(name, kind);
        if (!_assets.TryAdd(file, (new BundleIndexEntry(name, kind, file), bytes.ToArray())))
        {
            throw new ArgumentException($"An asset '{name}' of kind {kind} is already in the bundle.", nameof(name));
        }
        return this;
    }

    /// <summary>Adds a UTF-8 text asset (kind <see cref="AssetKind.Text"/> unless given).</summary>
    public BundleWriter AddText(string name, string text, AssetKind kind = AssetKind.Text)
        => Add(name, kind, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the bundle file.</summary>
    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            WriteEntry(zip, BundleFormat.IndexEntryName, BundleFormat.WriteIndex(_assets.Values.Select(a => a.Entry)));
            foreach (var (file, asset) in _assets)
            {
                WriteEntry(zip, file, asset.Bytes);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle file to <paramref name="path"/> (atomically) and returns its version hash.</summary>
    public Hash128 WriteTo(string path)
    {
        var bytes = ToBytes();
        IO.AtomicFile.WriteAllBytes(path, bytes);
        return Hash128.Compute(bytes);
    }

    private static void WriteEntry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, BundleFormat.Compression);
        entry.LastWriteTime = BundleFormat.FixedEntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
