namespace Velthornix.Game.Shell.Assets;

/// <summary>One record of the size list "bundle_size_data": a bundle's name as the manifest lists it and its file size.</summary>
public sealed class BundleRawData
{
    /// <summary>The bundle's name, a relative path with "/" separators.</summary>
    public string path { get; set; } = "";

    /// <summary>The bundle file's size in bytes.</summary>
    public int size { get; set; }

    /// <summary>The last "/"-separated segment of <see cref="path"/>.</summary>
    public string GetBundleName()
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
