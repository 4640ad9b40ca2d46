namespace Velthornix.Engine.Templates;

/// <summary>Checks the shape of content paths: a bundle name, "/", an asset name, both non-empty.</summary>
internal static class ContentPath
{
    public static bool IsWellFormed(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }
        int slash = path.IndexOf('/');
        return slash > 0 && slash < path.Length - 1;
    }
}
