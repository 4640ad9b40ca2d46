/*
 * Holds a mesh in memory and converts it to and from a compact binary layout. The constructor and
 * FromBytes both run Check, so an instance starts out with matching counts and in-range indices.
 * ToBytes and FromBytes each move one running offset through the sections in the same order, so a
 * layout change has to be made in both, along with their size sums.
 */
using System.Buffers.Binary;
using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>
/// The raw data of a mesh: vertex positions, optional normals and texture coordinates (one per vertex) and
/// triangles as vertex indices, three per triangle. Stored little-endian as "VXMS", format version (u16),
/// flags (u16: 1 normals, 2 uv), vertex count (i32), index count (i32), then positions, normals, uvs, indices.
/// </summary>
public sealed class MeshData : EngineObject
{
    /// <summary>
    /// FromBytes accepts this exact value and no other, so raising it makes data written with the
    /// old number unreadable.
    /// </summary>
    private const ushort Version = 1;
    private const ushort HasNormals = 1;
    private const ushort HasUv = 2;
    /// <summary>
    /// Magic 4, version 2, flags 2, vertex count 4 and index count 4 add up to 16; the first
    /// position starts here.
    /// </summary>
    private const int HeaderSize = 16;

    /// <summary>Creates mesh data; normals and uv may be empty, else one per vertex.</summary>
    /// <exception cref="ArgumentException">The arrays do not fit together (counts, indices out of range).</exception>
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(triangles);
        // Runs after the null checks because it needs the array lengths.
        var problem = Check(positions.Length, normals.Length, uv.Length, triangles);
        if (problem is not null)
        {
            throw new ArgumentException(problem);
        }
        // The arrays are stored without copying, so later edits by the caller show in this mesh
        // and are not checked again.
        this.positions = positions;
        this.normals = normals;
        this.uv = uv;
        this.triangles = triangles;
    }

    /// <summary>Vertex positions.</summary>
    public Vector3[] positions { get; }

    /// <summary>Vertex normals: empty, or one per vertex.</summary>
    public Vector3[] normals { get; }

    /// <summary>Texture coordinates: empty, or one per vertex.</summary>
    public Vector2[] uv { get; }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get; }

    /// <summary>Writes the mesh in the binary mesh format.</summary>
    public byte[] ToBytes()
    {
        int n = positions.Length;
        // Has to equal what the loops below write: 3 vertices with normals, no uv and 3 indices
        // give 16 + 36 + 36 + 0 + 12 = 100 bytes.
        int size = HeaderSize + n * 12 + normals.Length * 12 + uv.Length * 8 + triangles.Length * 4;
        var b = new byte[size];
        var s = b.AsSpan();
        "VXMS"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        // The flags follow from which arrays are filled; both present gives 1 | 2 = 3.
        BinaryPrimitives.WriteUInt16LittleEndian(s[6..], (ushort)((normals.Length > 0 ? HasNormals : 0) | (uv.Length > 0 ? HasUv : 0)));
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], n);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], triangles.Length);
        int o = HeaderSize;
        foreach (var p in positions)
        {
            o = WriteVector3(s, o, p);
        }
        foreach (var p in normals)
        {
            o = WriteVector3(s, o, p);
        }
        foreach (var t in uv)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[o..], t.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[(o + 4)..], t.Y);
            o += 8;
        }
        foreach (var i in triangles)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[o..], i);
            o += 4;
        }
        return b;
    }

    /// <summary>Reads the binary mesh format.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a complete, consistent mesh.</exception>
    public static MeshData FromBytes(ReadOnlySpan<byte> s)
    {
        // The length test comes first, so the header reads below stay within the span.
        if (s.Length < HeaderSize || !s[..4].SequenceEqual("VXMS"u8))
        {
            throw new InvalidDataException("Not a mesh: the VXMS header is missing.");
        }
        if (BinaryPrimitives.ReadUInt16LittleEndian(s[4..]) != Version)
        {
            throw new InvalidDataException("Mesh has an unsupported format version.");
        }
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(s[6..]);
        int n = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
        int indexCount = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        // Negative counts could cancel out in the size sum: -1 vertices and 3 indices give 16 - 12
        // + 12 = 16, which a bare header would match, and the array allocation would then fail.
        if (n < 0 || indexCount < 0)
        {
            throw new InvalidDataException("Mesh has negative counts.");
        }
        // Computed as long so that large counts cannot wrap; a vertex takes 12 to 32 bytes.
        long perVertex = 12 + ((flags & HasNormals) != 0 ? 12 : 0) + ((flags & HasUv) != 0 ? 8 : 0);
        long expected = HeaderSize + perVertex * n + 4L * indexCount;
        // An exact match is required before allocating, so a header cannot claim more elements
        // than the data holds, and trailing bytes are rejected too.
        if (expected != s.Length)
        {
            throw new InvalidDataException($"Mesh data is {s.Length} bytes where its counts need {expected}.");
        }
        int o = HeaderSize;
        var positions = new Vector3[n];
        for (int i = 0; i < n; i++, o += 12)
        {
            positions[i] = ReadVector3(s, o);
        }
        // With the flag clear the array is empty, its loop does nothing and the offset already
        // points at the next section.
        var normals = new Vector3[(flags & HasNormals) != 0 ? n : 0];
        for (int i = 0; i < normals.Length; i++, o += 12)
        {
            normals[i] = ReadVector3(s, o);
        }
        var uv = new Vector2[(flags & HasUv) != 0 ? n : 0];
        for (int i = 0; i < uv.Length; i++, o += 8)
        {
            uv[i] = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(s[o..]), BinaryPrimitives.ReadSingleLittleEndian(s[(o + 4)..]));
        }
        var triangles = new int[indexCount];
        for (int i = 0; i < indexCount; i++, o += 4)
        {
            triangles[i] = BinaryPrimitives.ReadInt32LittleEndian(s[o..]);
        }
        // Checked here so that bad data surfaces as InvalidDataException; the constructor repeats
        // the check but throws ArgumentException.
        var problem = Check(n, normals.Length, uv.Length, triangles);
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
        return new MeshData(positions, normals, uv, triangles);
    }

    /// <summary>
    /// Returns the message, or null when consistent, so that each caller picks its own exception
    /// type. A count of zero means the optional array is absent.
    /// </summary>
    private static string? Check(int vertices, int normals, int uvs, int[] triangles)
    {
        if (normals != 0 && normals != vertices)
        {
            return $"Mesh has {normals} normals for {vertices} vertices.";
        }
        if (uvs != 0 && uvs != vertices)
        {
            return $"Mesh has {uvs} texture coordinates for {vertices} vertices.";
        }
        if (triangles.Length % 3 != 0)
        {
            return $"Mesh has {triangles.Length} indices, not a multiple of 3.";
        }
        foreach (var i in triangles)
        {
            // The unsigned cast covers both bounds in one comparison: -1 becomes 4294967295 and
            // fails. With no vertices, any index fails.
            if ((uint)i >= (uint)vertices)
            {
                return $"Mesh index {i} is out of range for {vertices} vertices.";
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the offset just past the vector, which the caller carries into the next write.
    /// </summary>
    private static int WriteVector3(Span<byte> s, int o, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s[o..], v.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[(o + 4)..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[(o + 8)..], v.Z);
        return o + 12;
    }

    /// <summary>
    /// Leaves the offset alone, so the calling loops advance it by 12 themselves.
    /// </summary>
    private static Vector3 ReadVector3(ReadOnlySpan<byte> s, int o) => new(
        BinaryPrimitives.ReadSingleLittleEndian(s[o..]),
        BinaryPrimitives.ReadSingleLittleEndian(s[(o + 4)..]),
        BinaryPrimitives.ReadSingleLittleEndian(s[(o + 8)..]));
}
