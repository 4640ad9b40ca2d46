using System.Text.Json;

namespace Velthornix.Wire.Tests;

/// <summary>
/// The JSONTestSuite parsing corpus (kept beside the repository, in shared/testdata/json-test-suite) through the
/// object-stream scanner with the battle server's object limit, each file followed by one valid message. A
/// "message" is a piece the scanner delivers and a strict parser decodes.
/// </summary>
public sealed class JsonTestSuiteTests
{
    private const int Limit = 64 * 1024;
    private static readonly byte[] Sentinel = """{"messageType":4,"message":"after"}"""u8.ToArray();

    [CorpusFact]
    public void EveryWellFormedObjectIsDeliveredWholeAndDecodes()
    {
        var failures = new List<string>();
        var objects = JsonTestSuite.Files("y_").Where(f => IsObject(f.Bytes)).ToList();
        Assert.True(objects.Count > 0, "the corpus holds no well-formed object");
        foreach (var (name, bytes) in objects)
        {
            var sink = new Recorder();
            var scanner = new JsonObjectScanner(Limit);
            scanner.Feed(bytes, sink);
            var expected = Trimmed(bytes);
            if (sink.BadPieces != 0 || sink.Objects.Count != 1 || !sink.Objects[0].AsSpan().SequenceEqual(expected) || !Decodes(sink.Objects[0]))
            {
                failures.Add($"{name}: {sink.Objects.Count} objects, {sink.BadPieces} bad pieces");
            }
        }
        Assert.Empty(failures);
    }

    [CorpusFact]
    public void SeveralWellFormedObjectsInOneStreamAreReassembledAtEverySplit()
    {
        var objects = JsonTestSuite.Files("y_").Where(f => IsObject(f.Bytes)).Select(f => Trimmed(f.Bytes).ToArray()).ToList();
        var stream = objects.SelectMany((o, i) => i % 2 == 0 ? o : [.. " \r\n"u8, .. o]).ToArray();
        for (int split = 0; split <= stream.Length; split++)
        {
            var sink = new Recorder();
            var scanner = new JsonObjectScanner(Limit);
            scanner.Feed(stream.AsSpan(0, split), sink);
            scanner.Feed(stream.AsSpan(split), sink);
            Assert.Equal(0, sink.BadPieces);
            Assert.Equal(objects.Count, sink.Objects.Count);
            for (int i = 0; i < objects.Count; i++)
            {
                Assert.True(objects[i].AsSpan().SequenceEqual(sink.Objects[i]), $"split {split}: object {i} differs");
            }
        }
    }

    /// <summary>
    /// Every malformed input is refused: either nothing it holds decodes, or the scanner reports a bad piece (an
    /// object inside it that is whole on its own, as in "{"a":"b"}#", is a message of its own in a stream of
    /// objects; the rest is the bad piece). The message after it arrives, at once or, when the input left an
    /// object open, once that object has passed the limit. The inputs that either side may take (i_) must only
    /// not hold back the message after them.
    /// </summary>
    [CorpusFact]
    public void MalformedInputIsRefusedAndTheMessageAfterItStillArrives()
    {
        var failures = new List<string>();
        var inputs = JsonTestSuite.Files("n_").Select(f => (f.Name, f.Bytes, Malformed: true))
            .Concat(JsonTestSuite.Files("i_").Select(f => (f.Name, f.Bytes, Malformed: false)));
        int unclosed = 0;
        foreach (var (name, bytes, malformed) in inputs)
        {
            var sink = new Recorder();
            var scanner = new JsonObjectScanner(Limit);
            scanner.Feed(bytes, sink);
            int decoded = sink.Objects.Count(Decodes);
            if (malformed && decoded > 0 && sink.BadPieces == 0)
            {
                failures.Add($"{name}: accepted as {decoded} message(s) with no bad piece");
            }

            int before = sink.Objects.Count;
            if (scanner.InsideObject)
            {
                unclosed++;
                int badBefore = sink.BadPieces;
                scanner.Feed(Enumerable.Repeat((byte)' ', Limit).ToArray(), sink);
                if (scanner.InsideObject || sink.BadPieces != badBefore + 1)
                {
                    failures.Add($"{name}: an object left open was not cut at the limit");
                }
            }
            scanner.Feed(Sentinel, sink);
            var after = sink.Objects.Skip(before).ToList();
            if (after.Count != 1 || !after[0].AsSpan().SequenceEqual(Sentinel))
            {
                failures.Add($"{name}: {after.Count} pieces after the input instead of the message");
            }
        }
        Assert.True(unclosed > 0, "the corpus holds no unclosed object");
        Assert.Empty(failures);
    }

    private static bool IsObject(byte[] bytes) => Trimmed(bytes) is [(byte)'{', ..];

    private static ReadOnlySpan<byte> Trimmed(byte[] bytes) => bytes.AsSpan().Trim(" \t\r\n"u8);

    private static bool Decodes(byte[] json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private sealed class Recorder : IJsonObjectSink
    {
        public List<byte[]> Objects { get; } = [];

        public int BadPieces { get; private set; }

        public void OnObject(ReadOnlySpan<byte> json) => Objects.Add(json.ToArray());

        public void OnOversized() => BadPieces++;

        public void OnGarbage() => BadPieces++;
    }
}

/// <summary>Where the corpus lies: shared/testdata beside the directory that holds Velthornix.sln.</summary>
internal static class JsonTestSuite
{
    public static readonly string? Directory = Find();

    public static IEnumerable<(string Name, byte[] Bytes)> Files(string prefix) =>
        System.IO.Directory.EnumerateFiles(Directory!, prefix + "*.json")
            .Order(StringComparer.Ordinal)
            .Select(path => (Path.GetFileName(path), File.ReadAllBytes(path)));

    private static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velthornix.sln")))
            {
                var corpus = Path.GetFullPath(Path.Combine(dir.FullName, "..", "shared", "testdata", "json-test-suite", "test_parsing"));
                return System.IO.Directory.Exists(corpus) ? corpus : null;
            }
        }
        return null;
    }
}

/// <summary>A fact that is skipped, saying why, when the corpus is not where it should be.</summary>
internal sealed class CorpusFactAttribute : FactAttribute
{
    public CorpusFactAttribute()
    {
        if (JsonTestSuite.Directory is null)
        {
            Skip = "The JSONTestSuite corpus is missing: expected in ../shared/testdata/json-test-suite/test_parsing beside the directory holding Velthornix.sln.";
        }
    }
}
