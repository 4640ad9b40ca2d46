/*
 * Turns template JSON into an ObjectTemplate in two passes over one parsed document. ReadNode
 * walks the object tree first, building nodes and components, recording the type behind each id in
 * _ids and queueing each component's fields in _pendingFields. Read then drains that queue through
 * ReadFields, so a reference may name an id that stands later in the text. ReadValue chooses a
 * reader by the shape of the declared type; a value with no references inside is built on the
 * spot, while one that holds them stays a tree of TemplateValues until instantiation. An instance
 * carries the state of a single read, and the document must stay open until the queue is drained.
 */
using System.Numerics;
using System.Text.Json;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// Reads template JSON into a checked <see cref="ObjectTemplate"/>. Every key, component type and field must be
/// known; a value must fit its field's type; a local reference must name an id of the same template whose object
/// fits the field. The first fault ends the read with a <see cref="TemplateException"/> that names it.
/// </summary>
internal sealed partial class TemplateReader
{
    /// <summary>
    /// Trailing commas still fail, and the parser's default depth limit of 64 applies. That limit
    /// also bounds the recursion of ReadNode and ReadValue; each level of children uses two of it,
    /// one for the array and one for the object.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip };

    private readonly ComponentTypeRegistry _registry;
    /// <summary>
    /// Null means asset references in fields become AssetReferenceValues instead of being looked up
    /// during the read.
    /// </summary>
    private readonly IAssetResolver? _assets;
    /// <summary>
    /// True only when _assets is null, since Read combines the two before it calls the constructor.
    /// </summary>
    private readonly bool _assetsAtInstantiation;

    // The asset fields of the state behaviours of the shared value being read, when assets are resolved at instantiation.
    private List<(Animation.StateMachineBehaviour Behaviour, FieldPlan Field, TemplateValue Value)>? _sharedAssets;
    /// <summary>
    /// Maps an id to the type of what carries it: GameObject, Transform or the component's own
    /// type. Objects, transforms and components share this one number space, and the tree walk must
    /// finish before references are checked against it.
    /// </summary>
    private readonly Dictionary<int, Type> _ids = new();
    /// <summary>
    /// Holds components in the order the tree walk met them, which is also the order their fields
    /// are read and their assets resolved. Each element is a view into the JsonDocument, usable
    /// only until that is disposed.
    /// </summary>
    private readonly List<(TemplateComponent Component, JsonElement Fields)> _pendingFields = new();

    // Builds the reference-free values once, at load; each read has its own, so reads may run in parallel.
    private readonly InstantiateContext _noReferences = new(null);

    private TemplateReader(ComponentTypeRegistry registry, IAssetResolver? assets, bool assetsAtInstantiation)
    {
        _registry = registry;
        _assets = assets;
        _assetsAtInstantiation = assetsAtInstantiation;
    }

    public static ObjectTemplate Read(ReadOnlyMemory<byte> utf8, ComponentTypeRegistry registry, IAssetResolver? assets) =>
        Read(utf8, registry, assets, assetsAtInstantiation: false);

    /// <summary>
    /// Reads a template; with <paramref name="assetsAtInstantiation"/> (and no <paramref name="assets"/>) every asset
    /// reference, those of state behaviours included, is left to the resolver of the first instantiation, which then
    /// resolves them in the order a read with that resolver would have.
    /// </summary>
    public static ObjectTemplate Read(ReadOnlyMemory<byte> utf8, ComponentTypeRegistry registry, IAssetResolver? assets, bool assetsAtInstantiation)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        // The UTF-8 parser does not accept a byte order mark, so it is sliced off first; the slice
        // copies nothing.
        if (utf8.Span.StartsWith(bom))
        {
            utf8 = utf8[bom.Length..];
        }
        JsonDocument doc;
        try
        {
            // The document reads straight from the caller's memory, so those bytes must not change
            // until the read is over.
            doc = JsonDocument.Parse(utf8, s_options);
        }
        catch (JsonException ex)
        {
            throw new TemplateException($"Template is not valid JSON: {ex.Message}", ex);
        }
        // The queued field elements point into the document, so the second pass has to run inside
        // this block.
        using (doc)
        {
            // A given resolver wins over the flag: with one present, assets are resolved during
            // the read whatever the caller asked for.
            var reader = new TemplateReader(registry, assets, assetsAtInstantiation && assets is null);
            var root = reader.ReadNode(doc.RootElement, "");
            // Fields come last, once every id of the tree is known.
            foreach (var (component, fields) in reader._pendingFields)
            {
                reader.ReadFields(component, fields);
            }
            return new ObjectTemplate(root);
        }
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. The path serves error messages only; names
    /// need not be unique, so nothing is looked up by it.
    /// </summary>
    private TemplateNode ReadNode(JsonElement e, string parentPath)
    {
        // Must come before TryGetProperty, which throws an InvalidOperationException of its own on
        // anything but an object.
        RequireKind(e, JsonValueKind.Object, parentPath.Length == 0 ? "The template root" : $"A child of '{parentPath}'", "an object");
        var node = new TemplateNode();
        // The name is fetched ahead of the loop so that each later message can give the full path,
        // wherever the key stands in the text. If the key is doubled, the loop below still reports
        // it.
        if (e.TryGetProperty(TemplateKeys.Name, out var nameElement))
        {
            node.Name = ReadString(nameElement, "The name of an object");
        }
        // A child "Wheel" under the root "Car" gets the path "Car/Wheel".
        string path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        foreach (var p in UniqueProperties(e, $"object '{path}'"))
        {
            switch (p.Name)
            {
                // Already read above; the case keeps the key from being reported as unknown.
                case TemplateKeys.Name:
                    break;
                case TemplateKeys.Id:
                    node.Id = ReadId(p.Value, typeof(GameObject), $"object '{path}'");
                    break;
                case TemplateKeys.Tag:
                    node.Tag = ReadString(p.Value, $"The tag of '{path}'");
                    break;
                case TemplateKeys.Layer:
                    int layer = ReadInt(p.Value, $"The layer of '{path}'");
                    if (layer is < 0 or > 31)
                    {
                        throw new TemplateException($"The layer of '{path}' is {layer}; a layer is a number from 0 to 31");
                    }
                    node.Layer = layer;
                    break;
                case TemplateKeys.Active:
                    node.Active = ReadBool(p.Value, $"The active flag of '{path}'");
                    break;
                case TemplateKeys.Transform:
                    // Only the transform keys that are present are assigned; for the others the
                    // node keeps the values it was created with.
                    ReadTransform(p.Value, node, path);
                    break;
                case TemplateKeys.Components:
                    RequireKind(p.Value, JsonValueKind.Array, $"The components of '{path}'", "an array");
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        node.ComponentList.Add(ReadComponent(c, path));
                    }
                    break;
                case TemplateKeys.Children:
                    RequireKind(p.Value, JsonValueKind.Array, $"The children of '{path}'", "an array");
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        node.ChildList.Add(ReadNode(c, path));
                    }
                    break;
                default:
                    throw new TemplateException($"Unknown key '{p.Name}' in object '{path}'");
            }
        }
        return node;
    }

    private void ReadTransform(JsonElement e, TemplateNode node, string path)
    {
        string where = $"the transform of '{path}'";
        RequireKind(e, JsonValueKind.Object, "The transform of '" + path + "'", "an object");
        foreach (var p in UniqueProperties(e, where))
        {
            switch (p.Name)
            {
                case TemplateKeys.Id:
                    // The transform has an id of its own, apart from its object's, so that a field
                    // can refer to the Transform directly.
                    node.TransformId = ReadId(p.Value, typeof(Transform), where);
                    break;
                case TemplateKeys.Position:
                    node.LocalPosition = (Vector3)ReadSimple(p.Value, typeof(Vector3), $"The position of '{path}'")!;
                    break;
                case TemplateKeys.Rotation:
                    var q = (Quaternion)ReadSimple(p.Value, typeof(Quaternion), $"The rotation of '{path}'")!;
                    // The limit is on the squared length, so it refuses quaternions shorter than
                    // about 1e-6. Normalizing divides by the length and would give no usable
                    // rotation for zero.
                    if (q.LengthSquared() < 1e-12f)
                    {
                        throw new TemplateException($"The rotation of '{path}' is not a rotation (all zero)");
                    }
                    // Any other length is accepted and scaled to one: [0, 0, 0, 2] is stored as
                    // (0, 0, 0, 1).
                    node.LocalRotation = Quaternion.Normalize(q);
                    break;
                case TemplateKeys.Scale:
                    node.LocalScale = (Vector3)ReadSimple(p.Value, typeof(Vector3), $"The scale of '{path}'")!;
                    break;
                default:
                    throw new TemplateException($"Unknown key '{p.Name}' in {where}");
            }
        }
    }

    private TemplateComponent ReadComponent(JsonElement e, string path)
    {
        RequireKind(e, JsonValueKind.Object, $"A component of '{path}'", "an object");
        // The type is needed before the loop because both the id and the enabled flag are checked
        // against it, and the keys may come in any order.
        if (!e.TryGetProperty(TemplateKeys.Type, out var typeElement))
        {
            throw new TemplateException($"A component of '{path}' has no '{TemplateKeys.Type}'");
        }
        string typeName = ReadString(typeElement, $"The type of a component of '{path}'");
        // Checked before the registry is asked, so that the message can point to the right key
        // even if the registry knows the type.
        if (typeName == ComponentTypeRegistry.NameOf(typeof(Transform)))
        {
            throw new TemplateException($"'{typeName}' is part of every object; give it under '{TemplateKeys.Transform}' of '{path}'");
        }
        var component = new TemplateComponent(_registry.Resolve(typeName));
        string where = $"component '{typeName}' of '{path}'";
        foreach (var p in UniqueProperties(e, where))
        {
            switch (p.Name)
            {
                case TemplateKeys.Type:
                    break;
                case TemplateKeys.Id:
                    // Recording the concrete type lets a field declared as one of its base types
                    // refer to this component.
                    component.Id = ReadId(p.Value, component.Type, where);
                    break;
                case TemplateKeys.Enabled:
                    if (!typeof(Behaviour).IsAssignableFrom(component.Type))
                    {
                        throw new TemplateException($"Component type '{typeName}' is not a behaviour and has no '{TemplateKeys.Enabled}' flag");
                    }
                    component.Enabled = ReadBool(p.Value, $"The enabled flag of {where}");
                    break;
                case TemplateKeys.Fields:
                    RequireKind(p.Value, JsonValueKind.Object, $"The fields of {where}", "an object");
                    // Only queued here, because a field may hold {"ref": 7} while the object with
                    // id 7 is a later child that has not been walked yet.
                    _pendingFields.Add((component, p.Value));
                    break;
                default:
                    throw new TemplateException($"Unknown key '{p.Name}' in {where}");
            }
        }
        return component;
    }

    /// <summary>
    /// Runs in the second pass, when _ids is complete. Only fields present in the JSON are added to
    /// Values, in the order of the text.
    /// </summary>
    private void ReadFields(TemplateComponent component, JsonElement fields)
    {
        var plan = TypePlan.For(component.Type);
        foreach (var p in UniqueProperties(fields, $"the fields of component type '{ComponentTypeRegistry.NameOf(component.Type)}'"))
        {
            var field = plan.Find(p.Name)
                ?? throw new TemplateException($"Unknown field '{p.Name}' on component type '{ComponentTypeRegistry.NameOf(component.Type)}'");
            component.Values.Add((field, ReadValue(p.Value, field.FieldType, field.Describe())));
        }
    }

    /// <summary>
    /// Reads by the declared type, calling itself for array items and for the fields of plain
    /// types. Whether the result is ready or built later depends on HasReferences, which looks
    /// through nested values too.
    /// </summary>
    private TemplateValue ReadValue(JsonElement e, Type type, string field)
    {
        switch (ValueShapes.Of(type))
        {
            case ValueShape.Simple:
                return new ReadyValue(ReadSimple(e, type, $"Field '{field}'"));
            case ValueShape.ObjectReference:
                return ReadReference(e, type, field);
            case ValueShape.Array:
            case ValueShape.List:
                // A JSON null gives a null array or list, while [] gives an empty one.
                if (e.ValueKind == JsonValueKind.Null)
                {
                    return new ReadyValue(null);
                }
                RequireKind(e, JsonValueKind.Array, $"Field '{field}'", "an array");
                var element = ValueShapes.ElementOf(type);
                // ToArray runs the lazy query at once, so that faults surface here and the items
                // are read while the document is open. Items carry the field's name without an
                // index.
                var sequence = new SequenceValue(e.EnumerateArray().Select(item => ReadValue(item, element, field)).ToArray());
                // For an int[] field, [1, 2, 3] is built now and later copied per instance. A
                // single reference among the items keeps the whole sequence unbuilt, since its
                // target exists only at instantiation.
                return sequence.HasReferences ? sequence : new ReadyValue(sequence.Build(type, _noReferences));
            case ValueShape.Plain:
                // Null is allowed for a class only; for a struct it goes on to the kind check and
                // fails there.
                if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
                {
                    return new ReadyValue(null);
                }
                RequireKind(e, JsonValueKind.Object, $"Field '{field}'", "an object");
                var plan = TypePlan.For(type);
                var values = new List<(FieldPlan, TemplateValue)>();
                foreach (var p in UniqueProperties(e, $"field '{field}'"))
                {
                    var inner = plan.Find(p.Name)
                        ?? throw new TemplateException($"Unknown field '{p.Name}' on type '{ComponentTypeRegistry.NameOf(type)}' (in field '{field}')");
                    // The name grows with the nesting, so a fault in "speed" inside the field
                    // "stats" is reported as "stats.speed".
                    values.Add((inner, ReadValue(p.Value, inner.FieldType, $"{field}.{p.Name}")));
                }
                var composite = new CompositeValue(values.ToArray());
                // Build starts from a fresh instance and sets just the given fields, so omitted
                // ones keep their constructor values. The context without a resolver is enough, as
                // no local or asset reference is reached.
                return composite.HasReferences ? composite : new ReadyValue(composite.Build(type, _noReferences));
            case ValueShape.Shared:
                // Sets aside the list of an enclosing shared value, so that the assets collected
                // by this ReadShared call are not mixed with it; it is put back afterwards.
                var outer = _sharedAssets;
                _sharedAssets = null;
                var shared = ReadShared(e, type, field);
                var pending = _sharedAssets;
                _sharedAssets = outer;
                // A list means assets are still to be set. SharedValue reports references, which
                // keeps an enclosing array or plain object from being built now, with no resolver,
                // and losing those assets.
                return pending is null ? new ReadyValue(shared) : new SharedValue(shared, pending);
            default:
                throw new TemplateException($"Field '{field}' has a type that cannot be loaded: '{type}'");
        }
    }

    private TemplateValue ReadReference(JsonElement e, Type type, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return new ReadyValue(null);
        }
        RequireKind(e, JsonValueKind.Object, $"Field '{field}'", $"null, {{\"{TemplateKeys.Ref}\": id}} or {{\"{TemplateKeys.Asset}\": \"bundle/asset\"}}");
        // Reading all the keys first makes the match exact: an object with both a ref and an asset
        // key has length 2 and reaches the final throw.
        var props = UniqueProperties(e, $"field '{field}'").ToArray();
        if (props.Length == 1 && props[0].Name == TemplateKeys.Ref)
        {
            int id = ReadInt(props[0].Value, $"The reference in field '{field}'");
            if (!_ids.TryGetValue(id, out var target))
            {
                throw new TemplateException($"Field '{field}' refers to id {id}, which is not in the template");
            }
            // The field's type must be able to hold the target, so a field of a base type accepts
            // a derived component but not the reverse.
            if (!type.IsAssignableFrom(target))
            {
                throw new TemplateException($"Field '{field}' refers to id {id}, a {target.Name}, which is not a {type.Name}");
            }
            // Only the id is kept; each instantiation looks up its own object for it, which must
            // have been added to the context by then.
            return new LocalReferenceValue(id);
        }
        if (props.Length == 1 && props[0].Name == TemplateKeys.Asset)
        {
            string path = ReadString(props[0].Value, $"The asset path in field '{field}'");
            if (!ContentPath.IsWellFormed(path))
            {
                throw new TemplateException($"Field '{field}' has asset path '{path}', which is not of the form \"bundle/asset\"");
            }
            if (ValueShapes.IsTreeType(type))
            {
                throw new TemplateException($"Field '{field}' holds a {type.Name}, which cannot be an asset");
            }
            // A resolver that finds nothing, or something of the wrong type, does not end the
            // read: AssetLookup logs a warning and gives null, which becomes the field's value.
            return _assets is null
                ? new AssetReferenceValue(path, field)
                : new ReadyValue(AssetLookup.Resolve(_assets, path, type, field));
        }
        throw new TemplateException(
            $"Field '{field}' must be null, {{\"{TemplateKeys.Ref}\": id}} or {{\"{TemplateKeys.Asset}\": \"bundle/asset\"}}");
    }

    /// <summary>
    /// Returns the value boxed as exactly the requested type. Null comes back only for a string,
    /// which is why ReadTransform can unbox its vectors directly.
    /// </summary>
    private static object? ReadSimple(JsonElement e, Type type, string what)
    {
        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.Null ? null : ReadString(e, what);
        }
        // Has to precede ReadInteger: Type.GetTypeCode gives an enum's underlying integer code, so
        // an enum would otherwise be read as a plain number.
        if (type.IsEnum)
        {
            string name = ReadString(e, what);
            // Case must match. Several names separated by commas are accepted and combined, as
            // suits a flags enum.
            if (!Enum.TryParse(type, name, ignoreCase: false, out var value))
            {
                throw new TemplateException($"{what} has '{name}', which is not a value of '{ComponentTypeRegistry.NameOf(type)}'");
            }
            return value;
        }
        if (type == typeof(bool))
        {
            return ReadBool(e, what);
        }
        if (type == typeof(char))
        {
            string s = ReadString(e, what);
            // Length counts UTF-16 units, so a character that needs a surrogate pair, such as an
            // emoji, has length 2 and is refused.
            return s.Length == 1 ? s[0] : throw new TemplateException($"{what} must be a string of one character");
        }
        if (type == typeof(float))
        {
            return ReadFloat(e, what);
        }
        if (type == typeof(double))
        {
            return ReadDouble(e, what);
        }
        if (type == typeof(Vector2))
        {
            var f = ReadFloats(e, 2, what);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = ReadFloats(e, 3, what);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = ReadFloats(e, 4, what);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            var f = ReadFloats(e, 4, what);
            // The array order is x, y, z, w, so [0, 0, 0, 1] is the identity.
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }
        return ReadInteger(e, type, what);
    }

    /// <summary>
    /// Each arm boxes the number as the field's own type, without widening. For a byte, 300 makes
    /// TryGetByte fail, the arm yields null and the throw at the end reports it; 1.0 fails as well,
    /// because the text must be a plain integer.
    /// </summary>
    private static object ReadInteger(JsonElement e, Type type, string what)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            object? value = Type.GetTypeCode(type) switch
            {
                TypeCode.Byte => e.TryGetByte(out var v) ? v : null,
                TypeCode.SByte => e.TryGetSByte(out var v) ? v : null,
                TypeCode.Int16 => e.TryGetInt16(out var v) ? v : null,
                TypeCode.UInt16 => e.TryGetUInt16(out var v) ? v : null,
                TypeCode.Int32 => e.TryGetInt32(out var v) ? v : null,
                TypeCode.UInt32 => e.TryGetUInt32(out var v) ? v : null,
                TypeCode.Int64 => e.TryGetInt64(out var v) ? v : null,
                TypeCode.UInt64 => e.TryGetUInt64(out var v) ? v : null,
                _ => throw new TemplateException($"{what} has a type that cannot be loaded: '{type}'"),
            };
            if (value is not null)
            {
                return value;
            }
        }
        throw new TemplateException($"{what} must be a whole number that fits a {type.Name}");
    }

    private static float[] ReadFloats(JsonElement e, int count, string what)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw new TemplateException($"{what} must be an array of {count} numbers");
        }
        var result = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i++] = ReadFloat(item, what);
        }
        return result;
    }

    private static float ReadFloat(JsonElement e, string what)
    {
        // A number too large for a float, such as 1e39, can parse as infinity. The finite check
        // sends it to ReadNonFinite, which refuses it because it is not a string.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f))
        {
            return f;
        }
        return (float)ReadNonFinite(e, what);
    }

    private static double ReadDouble(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d))
        {
            return d;
        }
        return ReadNonFinite(e, what);
    }

    /// <summary>
    /// JSON numbers cannot express these three values, so they are written as strings and must
    /// match exactly, case included. A number arriving here was out of range and fails.
    /// </summary>
    private static double ReadNonFinite(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String
            ? e.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw new TemplateException($"{what} must be a number"),
            }
            : throw new TemplateException($"{what} must be a number");

    /// <summary>
    /// Any int will do as an id, zero and negatives included, as long as no object, transform or
    /// component in the template already has it.
    /// </summary>
    private int ReadId(JsonElement e, Type type, string where)
    {
        int id = ReadInt(e, $"The id of {where}");
        if (!_ids.TryAdd(id, type))
        {
            throw new TemplateException($"Id {id} of {where} is used twice in the template");
        }
        return id;
    }

    private static int ReadInt(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)
            ? v
            : throw new TemplateException($"{what} must be a whole number");

    /// <summary>
    /// JSON null fails here too; ReadSimple handles it beforehand for string fields, where it is
    /// allowed.
    /// </summary>
    private static string ReadString(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TemplateException($"{what} must be a string");

    private static bool ReadBool(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new TemplateException($"{what} must be true or false"),
    };

    private static void RequireKind(JsonElement e, JsonValueKind kind, string what, string expected)
    {
        if (e.ValueKind != kind)
        {
            throw new TemplateException($"{what} must be {expected}");
        }
    }

    /// <summary>
    /// JsonDocument keeps doubled keys, so they are caught here. The check is lazy: keys before the
    /// repeat have already been handled when it throws, which does no harm because the exception
    /// abandons the whole read. Keys that differ only in case count as different.
    /// </summary>
    private static IEnumerable<JsonProperty> UniqueProperties(JsonElement e, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw new TemplateException($"Key '{p.Name}' appears twice in {where}");
            }
            yield return p;
        }
    }
}
