namespace Velthornix.Content.Sources;

/// <summary>
/// What one bundle's build looked at in the sources: the files it read or asked about, the folders it listed, or
/// every path. A bundle is a function of its sources alone, so while these are unchanged its bytes are too.
/// </summary>
internal sealed class ContentInputs
{
    private readonly SortedSet<string> _files = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _folders = new(StringComparer.Ordinal);
    private bool _all;

    public ContentInputs()
    {
    }

    /// <summary>Inputs as a build recorded them.</summary>
    public ContentInputs(IEnumerable<string> files, IEnumerable<string> folders, bool all)
    {
        _files.UnionWith(files);
        _folders.UnionWith(folders);
        _all = all;
    }

    /// <summary>The files read or asked about, in ordinal order.</summary>
    public IReadOnlyList<string> Files
    {
        get
        {
            lock (_files)
            {
                return [.. _files];
            }
        }
    }

    /// <summary>The folders listed, in ordinal order.</summary>
    public IReadOnlyList<string> Folders
    {
        get
        {
            lock (_files)
            {
                return [.. _folders];
            }
        }
    }

    /// <summary>Whether the bundle listed every path (and so depends on every source).</summary>
    public bool All
    {
        get
        {
            lock (_files)
            {
                return _all;
            }
        }
    }

    public void NoteFile(string path)
    {
        lock (_files)
        {
            _files.Add(path);
        }
    }

    public void NoteFolder(string folder)
    {
        lock (_files)
        {
            _folders.Add(folder);
        }
    }

    public void NoteAll()
    {
        lock (_files)
        {
            _all = true;
        }
    }
}
