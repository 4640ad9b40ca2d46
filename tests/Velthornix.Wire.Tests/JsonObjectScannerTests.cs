/*
 * Feeds byte streams to a JsonObjectScanner in differently cut reads and checks what it reports to
 * its sink. Streams is replayed at each possible split and then byte by byte, while BadPieces runs
 * in reads of a fixed size against a small limit. Collector puts the three callbacks into one
 * list, so the assertions cover the order of objects and bad pieces as well as their content. A
 * scanner carries its state from one Feed to the next, so each run starts with a fresh scanner and
 * sink.
 */
using System.Text;

namespace Velthornix.Wire.Tests;

public sealed class JsonObjectScannerTests
{
    /// <summary>
    /// Most cases turn on where a string ends: a brace inside one is plain text, an escaped quote
    /// keeps it open, and after "back" the second backslash is itself escaped, so the quote that
    /// follows closes the string. A raw line break inside a string turns the unfinished object into
    /// garbage, and what follows up to the next opening brace belongs to that same piece.
    /// </summary>
    public static TheoryData<string, string[]> Streams => new()
    {
        { """{"a":1}{"b":2}""", ["""{"a":1}""", """{"b":2}"""] },
        { """{"m":"a } b"}""", ["""{"m":"a } b"}"""] },
        { """{"m":"say \"}\" {"}""", ["""{"m":"say \"}\" {"}"""] },
        { """{"m":"back\\"}{"n":2}""", ["""{"m":"back\\"}""", """{"n":2}"""] },
        { """ {"a":{"b":1}} """ + "\r\n" + """{"c":"Привет }"}""", ["""{"a":{"b":1}}""", """{"c":"Привет }"}"""] },
        { """xx{"a":1}yy zz{"b":2}""", ["garbage", """{"a":1}""", "garbage", """{"b":2}"""] },
        { """{"m":"cut""" + "\n" + """}{"ok":1}""", ["garbage", """{"ok":1}"""] },
        { """junk{"messageType":4,"message":"say \"}\""}""", ["garbage", """{"messageType":4,"message":"say \"}\""}"""] },
        { """{"messageType":4,"message":"cut""" + "\n\"}x{\"messageType\":1}", ["garbage", """{"messageType":1}"""] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void CutsObjectsAtEverySplitOfTheStream(string stream, string[] expected)
    {
        // Splitting bytes rather than characters also cuts through the two-byte Cyrillic letters;
        // the first and last split leave one of the two reads empty.
        var bytes = Encoding.UTF8.GetBytes(stream);
        for (int split = 0; split <= bytes.Length; split++)
        {
            var sink = new Collector();
            var scanner = new JsonObjectScanner(1024);
            scanner.Feed(bytes.AsSpan(0, split), sink);
            scanner.Feed(bytes.AsSpan(split), sink);
            Assert.Equal(expected, sink.Found);
        }

        // A split gives only two reads, so this pass makes one scanner resume after each byte of
        // the stream.
        var byteByByte = new Collector();
        var single = new JsonObjectScanner(1024);
        foreach (byte b in bytes)
        {
            single.Feed([b], byteByByte);
        }
        Assert.Equal(expected, byteByByte.Found);
    }

    /// <summary>
    /// Counted in bytes and inclusive: the last case of BadPieces is 7 + 55 + 2 = 64 bytes long and
    /// is still delivered. Garbage is counted by the same number, so 129 stray bytes make 64 + 64 +
    /// 1, three reports.
    /// </summary>
    private const int Limit = 64;

    private static string Repeat(string text, int times) => string.Concat(Enumerable.Repeat(text, times));

    /// <summary>Streams with bad pieces, fed in reads of the given size: every bad piece is reported once, however many reads it spans.</summary>
    public static TheoryData<string, string, int, string[]> BadPieces => new()
    {
        {
            "an oversized object, then the next one",
            """{"m":" """ + new string('x', 100) + "}\"}" + """{"ok":1}""", 7,
            ["oversized", """{"ok":1}"""]
        },
        {
            "an object that never closes lets what follows through after the limit",
            """{"a":""" + Repeat("""{"n":1}""", 20), 5,
            // 5 + 8 x 7 = 61 bytes stay inside the open object; the 9th message is cut at the limit, its tail
            // belongs to the same bad piece, and every later message arrives.
            ["oversized", .. Enumerable.Repeat("""{"n":1}""", 11)]
        },
        {
            "opening braces past the limit are one piece, then an object still open",
            new string('{', 100), 9,
            ["oversized"]
        },
        {
            "one run of garbage over several reads",
            new string('#', 60) + """{"ok":1}""", 7,
            ["garbage", """{"ok":1}"""]
        },
        {
            "a run of garbage longer than the limit counts once per limit's worth",
            new string('#', 2 * Limit + 1) + """{"ok":1}""", 10,
            ["garbage", "garbage", "garbage", """{"ok":1}"""]
        },
        {
            "white space inside a run of garbage does not end it",
            "## ## \r\n ##" + """{"ok":1}""" + " ##", 3,
            ["garbage", """{"ok":1}""", "garbage"]
        },
        {
            "an object of exactly the limit is delivered",
            """{"m":" """ + new string('x', Limit - 9) + "\"}", 4,
            ["""{"m":" """ + new string('x', Limit - 9) + "\"}"]
        },
    };

    [Theory]
    [MemberData(nameof(BadPieces))]
    public void EachBadPieceIsReportedOnceAndWhatFollowsArrives(string what, string stream, int readSize, string[] expected)
    {
        var sink = new Collector();
        var scanner = new JsonObjectScanner(Limit);
        foreach (var read in Encoding.UTF8.GetBytes(stream).Chunk(readSize))
        {
            scanner.Feed(read, sink);
        }
        Assert.True(expected.SequenceEqual(sink.Found), $"{what}: [{string.Join(", ", sink.Found)}]");
    }

    [Fact]
    public void ResetForgetsAHalfReadObjectAndARunOfGarbage()
    {
        var sink = new Collector();
        var scanner = new JsonObjectScanner(Limit);
        scanner.Feed("""{"half":"""u8, sink);
        Assert.True(scanner.InsideObject);
        // Without the reset the next object would nest inside the half-read one, and nothing would
        // be delivered.
        scanner.Reset();
        scanner.Feed("""{"whole":1}"""u8, sink);
        scanner.Feed("##"u8, sink);
        // Ends the run of garbage, so the next two bytes count as a second piece; otherwise they
        // would extend the first and add no entry.
        scanner.Reset();
        scanner.Feed("##"u8, sink);
        Assert.Equal(["""{"whole":1}""", "garbage", "garbage"], sink.Found);
    }

    /// <summary>Every finding in order: object texts, "oversized" and "garbage", one entry per report.</summary>
    internal sealed class Collector : IJsonObjectSink
    {
        public List<string> Found { get; } = [];

        public void OnObject(ReadOnlySpan<byte> json) => Found.Add(Encoding.UTF8.GetString(json));

        public void OnOversized() => Found.Add("oversized");

        public void OnGarbage() => Found.Add("garbage");
    }
}
