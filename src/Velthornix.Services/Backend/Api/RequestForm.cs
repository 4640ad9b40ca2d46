using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// A request's form fields, read whatever the content-type header says: multipart bodies by their boundary, every
/// other body (also one sent without a content type) as URL-encoded text.
/// </summary>
public sealed class RequestForm
{
    private const int MaxUrlEncodedBytes = 64 * 1024;
    private readonly Dictionary<string, string> _fields;

    private RequestForm(Dictionary<string, string> fields, IFormFileCollection? files)
    {
        _fields = fields;
        Files = files;
    }

    /// <summary>The file parts of a multipart body, or null.</summary>
    public IFormFileCollection? Files { get; }

    /// <summary>
    /// No field and no file: also what a multipart body whose boundary matches nothing in it reads as.
    /// </summary>
    public bool IsEmpty => _fields.Count == 0 && (Files is null || Files.Count == 0);

    /// <summary>Reads the form of a request.</summary>
    /// <exception cref="Refusal">The body is not a readable form or is too large.</exception>
    public static async Task<RequestForm> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        try
        {
            if (request.HasFormContentType && request.ContentType!.Contains("multipart/", StringComparison.OrdinalIgnoreCase))
            {
                var form = await request.ReadFormAsync(cancellationToken);
                return new RequestForm(form.ToDictionary(p => p.Key, p => p.Value.ToString()), form.Files);
            }

            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancellationToken)) > 0)
            {
                if (buffer.Length + read > MaxUrlEncodedBytes)
                {
                    throw Refusal.Malformed();
                }

                buffer.Write(chunk, 0, read);
            }

            var text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            var fields = QueryHelpers.ParseQuery(text).ToDictionary(p => p.Key, p => p.Value.ToString());
            return new RequestForm(fields, null);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException or FormatException)
        {
            throw Refusal.Malformed();
        }
    }

    /// <summary>A required field, at most <paramref name="maxLength"/> characters.</summary>
    /// <exception cref="Refusal">The field is missing, empty or too long.</exception>
    public string Required(string name, int maxLength = 128)
    {
        if (!_fields.TryGetValue(name, out var value) || value.Length == 0 || value.Length > maxLength)
        {
            throw Refusal.Malformed();
        }

        return value;
    }

    /// <summary>An optional field cut to <paramref name="maxLength"/> characters; empty when absent.</summary>
    public string Optional(string name, int maxLength)
    {
        var value = _fields.TryGetValue(name, out var v) ? v : "";
        return value.Length > maxLength ? value[..maxLength] : value;
    }
}
