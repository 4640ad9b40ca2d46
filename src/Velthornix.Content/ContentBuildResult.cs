using Velthornix.Engine.Assets;

namespace Velthornix.Content;

/// <summary>What a content build wrote: every bundle in download order with its version hash and size.</summary>
public sealed record ContentBuildResult(string OutputDirectory, string Platform, string ContentVersion, IReadOnlyList<BuiltBundle> Bundles);

/// <summary>One bundle of a build.</summary>
public sealed record BuiltBundle(string Name, Hash128 Hash, int Size);
