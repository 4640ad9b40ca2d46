/*
 * Checks that a file is replaced as a whole through a temporary file and a rename, with nothing
 * left beside it whether the write succeeds or fails.
 */
using Velthornix.Engine.IO;

namespace Velthornix.Engine.Tests.IO;

public class AtomicFileTests
{
    [Fact]
    public void Writes_replace_the_file_and_leave_no_temporary_files()
    {
        using var temp = new TempDirectory();
        string path = Path.Combine(temp.Path, "nested", "state.json");

        AtomicFile.WriteAllText(path, "first, longer content");
        // Shorter than the first text, so writing over the old bytes without cutting the file
        // would leave a tail. The folder "nested" did not exist before the first write; the writer
        // has to create it.
        AtomicFile.WriteAllText(path, "second ü");
        AtomicFile.WriteAllBytes(Path.Combine(temp.Path, "nested", "blob.bin"), new byte[] { 1, 2, 3 });

        Assert.Equal("second ü", File.ReadAllText(path));
        // 0x73 is the "s" of "second"; a UTF-8 mark would put 0xEF first.
        Assert.Equal(new byte[] { 0x73 }, File.ReadAllBytes(path).Take(1)); // no byte-order mark
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(temp.Path, "nested", "blob.bin")));
        Assert.Equal(
            new[] { "blob.bin", "state.json" },
            Directory.GetFiles(Path.Combine(temp.Path, "nested")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_removes_its_temporary_file()
    {
        using var temp = new TempDirectory();
        string path = temp.File("target");
        // A directory in the target's place makes the final rename fail.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal(new[] { "target" }, Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
    }
}
