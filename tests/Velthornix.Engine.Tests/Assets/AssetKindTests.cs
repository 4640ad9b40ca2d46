/*
 * Checks how single asset kinds are read from raw bytes: PNG header sizes, meshes, materials, text
 * and fonts. The input is built in memory, from TestAssets, JSON literals or a type's own ToBytes
 * or ToJson, so no test touches the disk. Round-trip tests feed a writer's output back to the
 * matching reader and compare the fields. Refusal tests expect InvalidDataException for bad bytes
 * and ArgumentException for bad arguments to the MeshData constructor.
 */
using System.Numerics;
using System.Text;
using Velthornix.Engine.Assets;

namespace Velthornix.Engine.Tests.Assets;

public sealed class AssetKindTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(512, 256)]
    [InlineData(3000, 7)]
    public void Png_size_comes_from_the_header(int width, int height)
        => Assert.Equal((width, height), PngInfo.ReadSize(TestAssets.Png(width, height)));

    /// <summary>
    /// Each row breaks one rule of the PNG layout. The signature takes 8 bytes and the chunk length
    /// 4, so the chunk type sits at bytes 12 to 15, which the last row replaces. Width and height
    /// fill bytes 16 to 23, so a cut at 20 loses the height.
    /// </summary>
    public static TheoryData<string, byte[]> NotPng => new()
    {
        { "empty", [] },
        { "short", TestAssets.Png(1, 1)[..20] },
        { "bad signature", [.. new byte[] { 0, 0 }, .. TestAssets.Png(1, 1)[2..]] },
        { "zero width", TestAssets.Png(0, 5) },
        { "first chunk not IHDR", [.. TestAssets.Png(1, 1)[..12], .. "IDAT"u8.ToArray(), .. TestAssets.Png(1, 1)[16..]] },
    };

    [Theory]
    [MemberData(nameof(NotPng))]
    public void Bad_png_headers_are_refused(string why, byte[] bytes)
        => Assert.Throws<InvalidDataException>(() => { PngInfo.ReadSize(bytes); _ = why; });

    [Fact]
    public void Mesh_data_round_trips_with_and_without_optional_streams()
    {
        var full = new MeshData(
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            [0, 1, 2, 2, 1, 3]);
        var read = MeshData.FromBytes(full.ToBytes());
        Assert.Equal(full.positions, read.positions);
        Assert.Equal(full.normals, read.normals);
        Assert.Equal(full.uv, read.uv);
        Assert.Equal(full.triangles, read.triangles);

        // A single vertex without normals, uv or triangles: the absent streams must come back as
        // empty arrays, since their Length is read.
        var bare = MeshData.FromBytes(new MeshData([Vector3.One], [], [], []).ToBytes());
        Assert.Equal((1, 0, 0, 0), (bare.positions.Length, bare.normals.Length, bare.uv.Length, bare.triangles.Length));
    }

    [Fact]
    public void Inconsistent_mesh_data_is_refused()
    {
        var good = new MeshData([Vector3.Zero, Vector3.One, Vector3.UnitX], [], [], [0, 1, 2]).ToBytes();
        var badIndex = good.ToArray();
        // Taken as the low byte of a trailing little-endian 32-bit index, this turns the last
        // index from 2 into 7, past the three vertices.
        badIndex[^4] = 7;
        Assert.Throws<InvalidDataException>(() => MeshData.FromBytes(badIndex));
        Assert.Throws<InvalidDataException>(() => MeshData.FromBytes(good[..^1]));
        Assert.Throws<InvalidDataException>(() => MeshData.FromBytes("XXXX"u8.ToArray()));
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero], [Vector3.Zero, Vector3.Zero], [], []));
        // Both indices are in range; only their count is wrong, as it is not a multiple of three.
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero], [], [], [0, 0]));
    }

    [Fact]
    public void Material_json_round_trips_and_unknown_keys_are_refused()
    {
        var m = MaterialData.FromJson(Encoding.UTF8.GetBytes(
            "{\"shader\":\"unlit\",\"color\":\"#10203040\",\"texture\":\"ships/hull\",\"renderQueue\":2450,\"floats\":{\"gloss\":0.25}}"));
        var again = MaterialData.FromJson(m.ToJson());
        // The expected colour has no leading '#', because ToHtmlStringRGBA leaves it out. 0.25 is
        // exact in binary, so the float can be compared without a tolerance.
        Assert.Equal(("unlit", "10203040", "ships/hull", 2450, 0.25f),
            (again.shader, Velthornix.Engine.Maths.ColorUtility.ToHtmlStringRGBA(again.color), again.texture, again.renderQueue, again.floats["gloss"]));

        Assert.Throws<InvalidDataException>(() => MaterialData.FromJson("{\"colour\":\"#fff\"}"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => MaterialData.FromJson("{\"color\":\"nope\"}"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => MaterialData.FromJson("{\"texture\":\"../x/y\"}"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => MaterialData.FromJson("{\"colors\":{\"top\":\"blue-ish\"}}"u8.ToArray()));
    }

    [Fact]
    public void Named_material_colours_round_trip_and_a_material_without_them_writes_no_colours_key()
    {
        var sky = MaterialData.FromJson("{\"shader\":\"sky\",\"colors\":{\"top\":\"#102030FF\",\"nebulaA\":\"#FF000080\"}}"u8.ToArray());
        var again = MaterialData.FromJson(sky.ToJson());
        Assert.Equal(["nebulaA", "top"], again.colors.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("FF000080", Velthornix.Engine.Maths.ColorUtility.ToHtmlStringRGBA(again.colors["nebulaA"]));
        // The search is for the plural key, so a written "color" key would not match it.
        Assert.DoesNotContain("colors", Encoding.UTF8.GetString(new MaterialData().ToJson()), StringComparison.Ordinal);
    }

    [Fact]
    public void Text_drops_a_byte_order_mark_and_fonts_need_a_font_tag()
    {
        Assert.Equal("{}", new TextAsset([0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']).text);
        Assert.Equal(16, Font.FromBytes(TestAssets.Ttf()).bytes.Length);
        // Sixteen zero bytes are as long as the font accepted above, so the refusal must come from
        // the content and not the length.
        Assert.Throws<InvalidDataException>(() => Font.FromBytes(new byte[16]));
    }
}
