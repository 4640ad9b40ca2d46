using Velthornix.Content;

namespace Velthornix.Testing;

/// <summary>
/// The game's content, built once per test process into a temporary folder and shared read-only by every services
/// host the harness starts (the build is deterministic, so one copy serves all).
/// </summary>
public static class TestContent
{
    private static readonly Lazy<string> s_root = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The built content's root (the folder holding "bundle_size_data"), built on first use.</summary>
    public static string Root => s_root.Value;

    private static string Build()
    {
        string root = Path.Combine(Path.GetTempPath(), "velthornix-test-content-" + Guid.NewGuid().ToString("N"));
        ContentBuilder.Build(root, ContentPlatform.Current);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
        return root;
    }
}
