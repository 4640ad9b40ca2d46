/*
 * Feeds byte streams to JsonObjectScanner in pieces and compares what its sink receives, in order,
 * with the expected objects and garbage marks. The result must not depend on where the stream is
 * cut, since a TCP read can end at any byte.
 */
using System.Text;
using Velthornix.Services.Battle;

namespace Velthornix.Services.Tests.Battle;

public sealed class JsonObjectScannerTests
{
    /// <summary>
    /// Braces and escaped quotes inside strings must not end an object, and nested objects come out
    /// whole. In the last row a raw line break inside a string spoils the object, so everything up
    /// to the next opening brace is garbage.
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
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void CutsObjectsAtEverySplitOfTheStream(string stream, string[] expected)
    {
        var bytes = Encoding.UTF8.GetBytes(stream);
        // Splits 0 and bytes.Length feed one empty span, which must change nothing. Other splits
        // fall inside escapes and inside the two-byte Cyrillic letters.
        for (int split = 0; split <= bytes.Length; split++)
        {
            var sink = new Collector();
            var scanner = new JsonObjectScanner(1024);
            scanner.Feed(bytes.AsSpan(0, split), sink);
            scanner.Feed(bytes.AsSpan(split), sink);
            Assert.Equal(expected, sink.Found);
        }

        var byteByByte = new Collector();
        var single = new JsonObjectScanner(1024);
        foreach (byte b in bytes)
        {
            single.Feed([b], byteByByte);
        }
        Assert.Equal(expected, byteByByte.Found);
    }

    [Fact]
    public void AnOversizedObjectIsDroppedAndTheNextOneStillArrives()
    {
        // This makes 210 bytes: 7 of opening, 200 of x and 3 of ending, whose first brace is still
        // inside the string.
        var big = """{"m":" """ + new string('x', 200) + "}\"}";
        var stream = Encoding.UTF8.GetBytes(big + """{"ok":1}""");
        var sink = new Collector();
        var scanner = new JsonObjectScanner(64);
        foreach (var chunk in stream.Chunk(7))
        {
            scanner.Feed(chunk, sink);
        }
        // The limit of 64 is passed in the tenth chunk, yet the full length of 210 is expected, so
        // the scanner has to go on counting and tracking strings after it stops keeping bytes.
        Assert.Equal([$"oversized {Encoding.UTF8.GetByteCount(big)}", """{"ok":1}"""], sink.Found);
    }

    private sealed class Collector : IJsonObjectSink
    {
        public List<string> Found { get; } = [];

        public void OnObject(ReadOnlySpan<byte> json) => Found.Add(Encoding.UTF8.GetString(json));

        public void OnOversized(long length) => Found.Add($"oversized {length}");

        // A run of garbage split across reads may be reported once per read; the tests count runs.
        public void OnGarbage()
        {
            if (Found.Count == 0 || Found[^1] != "garbage")
            {
                Found.Add("garbage");
            }
        }
    }
}
