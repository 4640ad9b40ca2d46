namespace Velthornix.Engine.Assets;

/// <summary>
/// Checks for the names that address content: bundle names (one or more "/"-separated segments), asset names
/// (one segment) and content paths (bundle name + "/" + asset name). Names come from manifests, catalogues and
/// peers; they are only ever used as keys of a manifest or of the built-in index, and these checks refuse the
/// forms that could mean something to a file system before any lookup happens.
/// </summary>
public static class ContentName
{
    /// <summary>The longest name accepted, in characters.</summary>
    public const int MaxLength = 260;

    /// <summary>Why <paramref name="name"/> is not a valid single name (an asset name or one segment), or null when it is.</summary>
    public static string? CheckSingleName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "Name is empty";
        }
        if (name.Contains('/'))
        {
            return $"Name '{name}' must not contain '/'";
        }
        return CheckSegment(name, name);
    }

    /// <summary>Why <paramref name="name"/> is not a valid bundle name, or null when it is.</summary>
    public static string? CheckBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "Bundle name is empty";
        }
        if (name.Length > MaxLength)
        {
            return $"Bundle name is longer than {MaxLength} characters";
        }
        if (name[0] == '/')
        {
            return $"Bundle name '{name}' is a rooted path";
        }
        foreach (var segment in name.Split('/'))
        {
            var problem = CheckSegment(segment, name);
            if (problem is not null)
            {
                return problem;
            }
        }
        return null;
    }

    /// <summary>Throws <see cref="ArgumentException"/> with a clear message when <paramref name="name"/> is not a valid single name.</summary>
    public static string RequireSingleName(string? name, string paramName)
    {
        var problem = CheckSingleName(name);
        if (problem is not null)
        {
            throw new ArgumentException(problem, paramName);
        }
        return name!;
    }

    /// <summary>Throws <see cref="ArgumentException"/> with a clear message when <paramref name="name"/> is not a valid bundle name.</summary>
    public static string RequireBundleName(string? name, string paramName)
    {
        var problem = CheckBundleName(name);
        if (problem is not null)
        {
            throw new ArgumentException(problem, paramName);
        }
        return name!;
    }

    /// <summary>
    /// Splits a content path at its last "/" into bundle and asset name, both checked; a path without "/" is
    /// an asset at the root of the built-in resources (bundle name empty).
    /// </summary>
    /// <exception cref="ArgumentException">The path or one of its parts is not valid.</exception>
    public static (string Bundle, string Asset) SplitPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new ArgumentException("Content path is empty", nameof(path));
        }
        int slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            return ("", RequireSingleName(path, nameof(path)));
        }
        var bundle = RequireBundleName(path[..slash], nameof(path));
        var asset = RequireSingleName(path[(slash + 1)..], nameof(path));
        return (bundle, asset);
    }

    private static string? CheckSegment(string segment, string whole)
    {
        if (segment.Length == 0)
        {
            return $"Name '{whole}' has an empty segment";
        }
        if (segment.Length > MaxLength)
        {
            return $"Name is longer than {MaxLength} characters";
        }
        if (segment is "." or "..")
        {
            return $"Name '{whole}' contains a '{segment}' segment";
        }
        foreach (char c in segment)
        {
            if (c == '\\')
            {
                return $"Name '{whole}' must not contain '\\'";
            }
            if (c == ':')
            {
                return $"Name '{whole}' must not contain ':'";
            }
            if (char.IsControl(c))
            {
                return $"Name '{whole}' contains a control character";
            }
        }
        return null;
    }
}
