namespace Velthornix.Content.Tests;

/// <summary>One build of the game's content, shared by the tests that only read it.</summary>
public sealed class ContentBuildFixture : IDisposable
{
    private readonly TempDir _dir = new();

    public ContentBuildFixture()
    {
        Result = ContentBuilder.Build(_dir.Path, ContentPlatform.Linux);
    }

    public ContentBuildResult Result { get; }

    public string Root => _dir.Path;

    public void Dispose() => _dir.Dispose();
}
