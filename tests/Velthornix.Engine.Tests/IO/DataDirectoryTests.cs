/*
 * Checks how the data folder is chosen and created: an explicit path wins over the environment's,
 * which wins over a subfolder of the user's data folder.
 */
using Velthornix.Engine.IO;

namespace Velthornix.Engine.Tests.IO;

public class DataDirectoryTests
{
    /// <summary>
    /// Null, empty and blank values count as not given and fall through to the next source. Only
    /// the user data folder gets "velthornix" appended; the other two are used as they stand.
    /// </summary>
    [Theory]
    [InlineData("/opt/explicit", "/env/home", "/users/me/.local/share", "/opt/explicit")]
    [InlineData(null, "/env/home", "/users/me/.local/share", "/env/home")]
    [InlineData("", "/env/home", "/users/me/.local/share", "/env/home")]
    [InlineData(null, "  ", "/users/me/.local/share", "/users/me/.local/share/velthornix")]
    [InlineData(null, null, "/users/me/.local/share", "/users/me/.local/share/velthornix")]
    public void Explicit_then_environment_then_user_data_folder(string? explicitPath, string? environment, string userData, string expected) =>
        Assert.Equal(Path.GetFullPath(expected), DataDirectory.Choose(explicitPath, environment, userData));

    [Fact]
    public void No_source_at_all_is_a_clear_error() =>
        Assert.Contains(DataDirectory.EnvironmentVariable, Assert.Throws<InvalidOperationException>(() => DataDirectory.Choose(null, null, "")).Message);

    [Fact]
    public void Resolve_creates_the_explicit_directory_for_the_owner_only()
    {
        using var temp = new TempDirectory();
        string home = Path.Combine(temp.Path, "home", "deeper");
        Assert.Equal(home, DataDirectory.Resolve(home));
        Assert.True(Directory.Exists(home));
        // Unix file modes cannot be read on Windows. Elsewhere the mode must be exactly 0700, with
        // no group or other bits.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(home));
    }
}
