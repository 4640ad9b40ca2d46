using System.Globalization;
using System.Text.Json;
using Velthornix.Engine.Maths;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>Copying records through their serialised form, and colour text conversions.</summary>
public static class SupportMethods
{
    /// <summary>
    /// An independent deep copy of a record (public fields, as the backend records are read and written): the copy
    /// shares no objects with <paramref name="obj"/>. Used to change a catalogue record for a preview without
    /// touching the catalogue.
    /// </summary>
    /// <exception cref="NotSupportedException">The record cannot be serialised (the serialiser's error).</exception>
    public static T DeepClone<T>(T obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), BackendJson.Options);
        return (T)JsonSerializer.Deserialize(bytes, obj.GetType(), BackendJson.Options)!;
    }

    /// <summary>The serialised form of a record as bytes (UTF-8 JSON of its public fields).</summary>
    public static byte[] ObjectToByteArray<T>(T obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), BackendJson.Options);
    }

    /// <summary>
    /// A record of type <typeparamref name="T"/> read back from <see cref="ObjectToByteArray{T}"/>'s bytes. The
    /// caller names the type: the bytes never choose what gets constructed.
    /// </summary>
    public static T? ByteArrayToObject<T>(byte[] arrBytes) where T : class
    {
        ArgumentNullException.ThrowIfNull(arrBytes);
        return JsonSerializer.Deserialize<T>(arrBytes, BackendJson.Options);
    }

    /// <summary>Six upper-case hexadecimal digits, two each for red, green and blue; alpha is dropped.</summary>
    public static string ColorToHex(Color32 color) => $"{color.r:X2}{color.g:X2}{color.b:X2}";

    /// <summary>The colour of the first six hexadecimal digits of <paramref name="hex"/> (no "#"), alpha 255.</summary>
    /// <exception cref="FormatException">The first six characters are not hexadecimal digits.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The text is shorter than six characters.</exception>
    public static Color32 HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        byte r = byte.Parse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        byte g = byte.Parse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        byte b = byte.Parse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new Color32(r, g, b, 255);
    }
}
