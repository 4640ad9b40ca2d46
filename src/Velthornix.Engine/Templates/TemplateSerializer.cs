using System.Text;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// Saves object trees as template JSON and reads templates back. The text is deterministic: keys in a fixed
/// order, fields in declaration order (base class first), ids given depth first.
/// </summary>
/// <remarks>
/// An object is <c>{"id", "name", "tag", "layer", "active", "transform": {"id", "position", "rotation", "scale"},
/// "components": [{"id", "type", "enabled", "fields": {...}}], "children": [...]}</c>. Only "type" is required
/// on a component; any other key left out keeps its default. Field values are numbers, strings, booleans,
/// enum names, vectors and quaternions as arrays of numbers, arrays, objects for plain types, <c>{"ref": id}</c>
/// for objects and components of the same template, and <c>{"asset": "bundle/asset"}</c> for assets.
/// </remarks>
public static class TemplateSerializer
{
    /// <summary>
    /// Writes <paramref name="root"/> and everything below it. Asset references are written as the content
    /// paths <paramref name="assets"/> gives them; a reference to an object outside the tree, or to an asset with
    /// no content path, fails with a <see cref="TemplateException"/> naming the field.
    /// </summary>
    public static string Serialize(GameObject root, IAssetResolver? assets = null) =>
        Encoding.UTF8.GetString(SerializeToUtf8Bytes(root, assets));

    /// <summary>Writes the template as UTF-8 bytes (see <see cref="Serialize"/>).</summary>
    public static byte[] SerializeToUtf8Bytes(GameObject root, IAssetResolver? assets = null) =>
        TemplateWriter.Write(root, assets);

    /// <summary>
    /// Reads a template. Component types must be in <paramref name="registry"/>; unknown types, fields and keys
    /// fail with a <see cref="TemplateException"/> naming them. With <paramref name="assets"/>, asset references
    /// are resolved now; otherwise at each instantiation.
    /// </summary>
    public static ObjectTemplate Deserialize(string json, ComponentTypeRegistry registry, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return TemplateReader.Read(Encoding.UTF8.GetBytes(json), registry, assets);
    }

    /// <summary>Reads a template from UTF-8 bytes (see <see cref="Deserialize(string, ComponentTypeRegistry, IAssetResolver?)"/>).</summary>
    public static ObjectTemplate Deserialize(ReadOnlyMemory<byte> utf8Json, ComponentTypeRegistry registry, IAssetResolver? assets = null) =>
        TemplateReader.Read(utf8Json, registry, assets);
}
