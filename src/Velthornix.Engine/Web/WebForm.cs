using System.Text;

namespace Velthornix.Engine.Web;

/// <summary>
/// A form to post: text fields and file parts, kept in the order they were added. Without file parts it is
/// sent URL-encoded; with any file part, as multipart form data.
/// </summary>
public sealed class WebForm
{
    private readonly List<Part> _parts = new();
    private readonly string _boundary;

    /// <summary>Creates an empty form.</summary>
    public WebForm()
    {
        // A fixed-length random boundary; it never appears in the encoded text fields.
        _boundary = "----velthornix" + Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant();
    }

    /// <summary>The multipart boundary.</summary>
    public string Boundary => _boundary;

    /// <summary>True once the form holds a file part.</summary>
    public bool HasFiles => _parts.Any(p => p.IsFile);

    /// <summary>The text fields and file parts in order.</summary>
    public IReadOnlyList<Part> Parts => _parts;

    /// <summary>Adds a text field.</summary>
    public void AddField(string fieldName, string value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        _parts.Add(new Part(fieldName, Encoding.UTF8.GetBytes(value ?? ""), null, null));
    }

    /// <summary>Adds an integer field (invariant digits).</summary>
    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a file part.</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string fileName, string mimeType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        _parts.Add(new Part(fieldName, contents, fileName ?? "file.dat", mimeType ?? "application/octet-stream"));
    }

    /// <summary>The header set the form itself sends: its content type.</summary>
    public Dictionary<string, string> headers => new(StringComparer.OrdinalIgnoreCase)
    {
        ["Content-Type"] = ContentType,
    };

    /// <summary>The form's content type.</summary>
    public string ContentType => HasFiles ? "multipart/form-data; boundary=" + _boundary : "application/x-www-form-urlencoded";

    /// <summary>The encoded body.</summary>
    public byte[] data => HasFiles ? EncodeMultipart() : EncodeUrl();

    private byte[] EncodeUrl()
    {
        var sb = new StringBuilder();
        foreach (var p in _parts)
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }
            sb.Append(Uri.EscapeDataString(p.Name)).Append('=').Append(Uri.EscapeDataString(Encoding.UTF8.GetString(p.Data)));
        }
        return Encoding.ASCII.GetBytes(sb.ToString());
    }

    private byte[] EncodeMultipart()
    {
        using var ms = new MemoryStream();
        void Write(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            ms.Write(b, 0, b.Length);
        }
        foreach (var p in _parts)
        {
            Write("--" + _boundary + "\r\n");
            if (p.IsFile)
            {
                Write($"Content-Disposition: form-data; name=\"{Quote(p.Name)}\"; filename=\"{Quote(p.FileName!)}\"\r\n");
                Write($"Content-Type: {p.MimeType}\r\n\r\n");
            }
            else
            {
                Write($"Content-Disposition: form-data; name=\"{Quote(p.Name)}\"\r\n");
                Write("Content-Type: text/plain; charset=utf-8\r\n\r\n");
            }
            ms.Write(p.Data, 0, p.Data.Length);
            Write("\r\n");
        }
        Write("--" + _boundary + "--\r\n");
        return ms.ToArray();
    }

    // Quotes and line breaks would end the header value early.
    private static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "").Replace("\n", "");

    /// <summary>One field or file of a form.</summary>
    public sealed record Part(string Name, byte[] Data, string? FileName, string? MimeType)
    {
        /// <summary>True for a file part.</summary>
        public bool IsFile => FileName is not null;
    }
}
