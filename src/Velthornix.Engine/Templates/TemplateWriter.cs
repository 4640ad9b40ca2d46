/*
 * Turns a live GameObject tree into UTF-8 JSON in two passes over the same nodes. Write has
 * AssignIds number every live object first and then lets WriteNode emit them, so a reference can
 * point to an object that appears later in the output. Component fields pass from WriteFields to
 * WriteValue, which chooses a form by the declared type's shape and calls WriteFields again for
 * plain objects. An instance serves one save; its methods share the id table and the JSON writer.
 * Both passes must skip the same destroyed objects, or an id lookup fails.
 */
using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// Writes a live tree as template JSON. Keys come in a fixed order and ids are given depth first, so the same
/// tree always gives the same bytes.
/// </summary>
internal sealed partial class TemplateWriter
{
    /// <summary>
    /// Keyed by reference, so an equality defined by an engine type cannot merge two objects or
    /// hide one. Filled by AssignIds and only read afterwards.
    /// </summary>
    private readonly Dictionary<EngineObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly IAssetResolver? _assets;
    private readonly Utf8JsonWriter _w;

    private TemplateWriter(Utf8JsonWriter writer, IAssetResolver? assets)
    {
        _w = writer;
        _assets = assets;
    }

    /// <summary>
    /// Throws for a null or destroyed root, and for a field that cannot be saved. Bytes are
    /// returned only when the whole tree was written.
    /// </summary>
    public static byte[] Write(GameObject root, IAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The null check above does not catch a destroyed object, which is still a real reference;
        // the engine's own truth test does.
        if (!root)
        {
            throw new ArgumentException($"Cannot save destroyed object '{root.name}'.", nameof(root));
        }
        var buffer = new ArrayBufferWriter<byte>();
        // The inner block matters: disposing the JSON writer flushes what it still holds, so the
        // buffer may be read only after it.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var writer = new TemplateWriter(json, assets);
            writer.AssignIds(root);
            writer.WriteNode(root);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Numbers the object, its transform, its components, and then each child's subtree. The count
    /// is read before the entry is added, so ids start at 1 without gaps. A root with one component
    /// and a bare child gives root 1, transform 2, component 3, child 4, child's transform 5.
    /// </summary>
    private void AssignIds(GameObject go)
    {
        _ids.Add(go, _ids.Count + 1);
        _ids.Add(go.transform, _ids.Count + 1);
        foreach (var c in LiveComponents(go))
        {
            _ids.Add(c, _ids.Count + 1);
        }
        foreach (var child in go.transform.Children)
        {
            if (child)
            {
                AssignIds(child.gameObject);
            }
        }
    }

    /// <summary>
    /// Shared by both passes so that they agree on what is skipped. The Transform is left out
    /// because it gets its id and its JSON object separately.
    /// </summary>
    private static IEnumerable<Component> LiveComponents(GameObject go) =>
        go.Components.Where(c => c is not Transform && !c.IsDestroyed);

    /// <summary>
    /// Recurses over the children in the order AssignIds used. The lookups by index throw if an
    /// object was not numbered, so the tree must not change between the passes.
    /// </summary>
    private void WriteNode(GameObject go)
    {
        _w.WriteStartObject();
        _w.WriteNumber(TemplateKeys.Id, _ids[go]);
        _w.WriteString(TemplateKeys.Name, go.name);
        _w.WriteString(TemplateKeys.Tag, go.tag);
        _w.WriteNumber(TemplateKeys.Layer, go.layer);
        _w.WriteBoolean(TemplateKeys.Active, go.activeSelf);

        // The transform is written by hand: TypePlan stops at Transform and would list none of its
        // fields. The values are local to the parent.
        var t = go.transform;
        _w.WriteStartObject(TemplateKeys.Transform);
        _w.WriteNumber(TemplateKeys.Id, _ids[t]);
        _w.WritePropertyName(TemplateKeys.Position);
        WriteFloats(t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        _w.WritePropertyName(TemplateKeys.Rotation);
        WriteFloats(t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W);
        _w.WritePropertyName(TemplateKeys.Scale);
        WriteFloats(t.localScale.X, t.localScale.Y, t.localScale.Z);
        _w.WriteEndObject();

        _w.WriteStartArray(TemplateKeys.Components);
        foreach (var c in LiveComponents(go))
        {
            WriteComponent(c);
        }
        _w.WriteEndArray();

        _w.WriteStartArray(TemplateKeys.Children);
        foreach (var child in t.Children)
        {
            if (child)
            {
                WriteNode(child.gameObject);
            }
        }
        _w.WriteEndArray();
        _w.WriteEndObject();
    }

    /// <summary>
    /// Uses the runtime type for both the name and the field plan, so the fields of derived
    /// components are saved.
    /// </summary>
    private void WriteComponent(Component c)
    {
        var type = c.GetType();
        if (type.IsGenericType)
        {
            throw new TemplateException($"Component type '{ComponentTypeRegistry.NameOf(type)}' is generic and cannot be saved in a template");
        }
        _w.WriteStartObject();
        _w.WriteNumber(TemplateKeys.Id, _ids[c]);
        _w.WriteString(TemplateKeys.Type, ComponentTypeRegistry.NameOf(type));
        // The enabled flag needs its own property because TypePlan leaves out the fields declared
        // by Behaviour.
        if (c is Behaviour b)
        {
            _w.WriteBoolean(TemplateKeys.Enabled, b.enabled);
        }
        _w.WritePropertyName(TemplateKeys.Fields);
        WriteFields(c, TypePlan.For(type), 0);
        _w.WriteEndObject();
    }

    /// <summary>
    /// Writes one JSON object with a property for every planned field, null ones included, in the
    /// plan's order. The depth is that of the instance's field values.
    /// </summary>
    private void WriteFields(object instance, TypePlan plan, int depth)
    {
        _w.WriteStartObject();
        foreach (var f in plan.Fields)
        {
            _w.WritePropertyName(f.Name);
            WriteValue(f.Get(instance), f.FieldType, f.Describe(), depth);
        }
        _w.WriteEndObject();
    }

    /// <summary>
    /// Chooses by the declared type, not by the value's runtime type: a derived plain object held
    /// in a field of its base type is written with the base type's fields only. Null is handled
    /// first and looks the same for every shape.
    /// </summary>
    private void WriteValue(object? value, Type type, string field, int depth)
    {
        if (value is null)
        {
            _w.WriteNullValue();
            return;
        }
        switch (ValueShapes.Of(type))
        {
            case ValueShape.Simple:
                WriteSimple(value);
                break;
            case ValueShape.ObjectReference:
                WriteReference((EngineObject)value, field);
                break;
            case ValueShape.Array:
            case ValueShape.List:
                var element = ValueShapes.ElementOf(type);
                _w.WriteStartArray();
                foreach (var item in (IList)value)
                {
                    // Elements keep the depth of their container, since only plain objects count
                    // as levels. A cycle that runs through a list still passes a plain object each
                    // time round and so reaches the limit.
                    WriteValue(item, element, field, depth);
                }
                _w.WriteEndArray();
                break;
            case ValueShape.Plain:
                // Stops a chain of plain objects that never ends. If MaxDepth were 2, a and a.b
                // would be written at depths 0 and 1, and a.b.c would throw at depth 2.
                if (depth >= CloneContext.MaxDepth)
                {
                    throw new TemplateException(
                        $"Field '{field}' nests plain objects deeper than {CloneContext.MaxDepth} levels (a cycle?)");
                }
                WriteFields(value, TypePlan.For(type), depth + 1);
                break;
            case ValueShape.Shared:
                WriteShared(value, field);
                break;
            default:
                throw new TemplateException($"Field '{field}' has a type that cannot be saved: '{type}'");
        }
    }

    /// <summary>
    /// The order of the tests matters: a destroyed target becomes null before any lookup, an object
    /// of this tree becomes its id, and any other GameObject or Component is refused, so only
    /// assets reach the content path.
    /// </summary>
    private void WriteReference(EngineObject target, string field)
    {
        if (!target)
        {
            _w.WriteNullValue();
            return;
        }
        if (_ids.TryGetValue(target, out int id))
        {
            _w.WriteStartObject();
            _w.WriteNumber(TemplateKeys.Ref, id);
            _w.WriteEndObject();
            return;
        }
        if (target is GameObject or Component)
        {
            throw new TemplateException(
                $"Field '{field}' refers to '{target.name}' ({target.GetType().Name}), which is outside the tree being saved");
        }
        // Without a resolver the path is null.
        var path = _assets?.GetContentPath(target);
        if (!ContentPath.IsWellFormed(path))
        {
            throw new TemplateException(
                $"Field '{field}' refers to asset '{target.name}' ({target.GetType().Name}), which has no content path");
        }
        _w.WriteStartObject();
        _w.WriteString(TemplateKeys.Asset, path);
        _w.WriteEndObject();
    }

    /// <summary>
    /// Goes by the boxed value's runtime type. A boxed enum does not match the integer cases, so it
    /// reaches the Enum case and is written by name; a value without a name comes out as its digits
    /// in a string, and combined flags as "A, B".
    /// </summary>
    private void WriteSimple(object value)
    {
        switch (value)
        {
            case bool b: _w.WriteBooleanValue(b); break;
            case byte v: _w.WriteNumberValue(v); break;
            case sbyte v: _w.WriteNumberValue(v); break;
            case short v: _w.WriteNumberValue(v); break;
            case ushort v: _w.WriteNumberValue(v); break;
            case int v: _w.WriteNumberValue(v); break;
            case uint v: _w.WriteNumberValue(v); break;
            case long v: _w.WriteNumberValue(v); break;
            case ulong v: _w.WriteNumberValue(v); break;
            case float v: WriteFloat(v); break;
            case double v: WriteDouble(v); break;
            case char v: _w.WriteStringValue(v.ToString()); break;
            case string v: _w.WriteStringValue(v); break;
            case Enum v: _w.WriteStringValue(v.ToString()); break;
            case Vector2 v: WriteFloats(v.X, v.Y); break;
            case Vector3 v: WriteFloats(v.X, v.Y, v.Z); break;
            case Vector4 v: WriteFloats(v.X, v.Y, v.Z, v.W); break;
            case Quaternion v: WriteFloats(v.X, v.Y, v.Z, v.W); break;
            default: throw new TemplateException($"Cannot save a value of type '{value.GetType()}'");
        }
    }

    /// <summary>
    /// Writes the components as one array in the order given. Each is checked on its own, so a
    /// vector of 1, NaN and 3 becomes [1, "NaN", 3].
    /// </summary>
    private void WriteFloats(params ReadOnlySpan<float> values)
    {
        _w.WriteStartArray();
        foreach (var v in values)
        {
            WriteFloat(v);
        }
        _w.WriteEndArray();
    }

    // JSON has no NaN or infinities: they are written as the strings the reader accepts back.
    private void WriteFloat(float v)
    {
        // The JSON writer throws when given a number that is not finite, hence the test first.
        if (float.IsFinite(v))
        {
            _w.WriteNumberValue(v);
        }
        else
        {
            _w.WriteStringValue(NonFinite(v));
        }
    }

    /// <summary>
    /// Kept apart from WriteFloat because widening a float to double would change its digits: 0.1f
    /// would come out as 0.10000000149011612.
    /// </summary>
    private void WriteDouble(double v)
    {
        if (double.IsFinite(v))
        {
            _w.WriteNumberValue(v);
        }
        else
        {
            _w.WriteStringValue(NonFinite(v));
        }
    }

    /// <summary>
    /// Only for values already known not to be finite; anything else that is not above zero would
    /// come out as "-Infinity". A float can be passed, since widening keeps NaN and the infinities.
    /// </summary>
    private static string NonFinite(double v) => double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";
}
