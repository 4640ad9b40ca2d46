/*
 * Writes the shared values a field can hold as inline JSON: an animator controller with its states
 * and transitions, an animation clip, or a material. WriteValue passes such a value to
 * WriteShared, which picks the method by runtime type. A controller writes the clip of each state
 * in full and sends the fields of its behaviours back through WriteValue. Everything goes to the
 * one JSON writer, so the property name must be written, or an array opened, before a method here
 * adds its single value.
 */
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>Writes animator controllers, animation clips and materials inline, in the form <see cref="TemplateReader"/> reads back.</summary>
internal sealed partial class TemplateWriter
{
    /// <summary>
    /// Reached from WriteValue, which has already written null values, so the value here is never
    /// null. The field text serves only the error messages.
    /// </summary>
    private void WriteShared(object value, string field)
    {
        switch (value)
        {
            case AnimatorController controller:
                WriteController(controller, field);
                break;
            case AnimationClip clip:
                WriteClip(clip, field);
                break;
            case Rendering.Material material:
                WriteMaterial(material);
                break;
            default:
                throw new TemplateException($"Field '{field}' has a type that cannot be saved: '{value.GetType()}'");
        }
    }

    /// <summary>
    /// States are written whole, while links between them (transitions and the default state) are
    /// written as state names. A state's name is therefore the only thing that ties a link to its
    /// target in the output.
    /// </summary>
    private void WriteController(AnimatorController controller, string field)
    {
        _w.WriteStartObject();
        _w.WriteString(AnimationKeys.Name, controller.name);
        _w.WriteStartArray(AnimationKeys.Parameters);
        // Sorted because the output must not depend on the order in which the parameters are
        // enumerated. Ordinal order compares character codes, so "Speed" comes before "jump".
        foreach (var (name, p) in controller.parameters.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _w.WriteStartObject();
            _w.WriteString(AnimationKeys.Name, name);
            _w.WriteString(AnimationKeys.Kind, p.Type.ToString());
            _w.WritePropertyName(AnimationKeys.Default);
            WriteFloat(p.Default);
            _w.WriteEndObject();
        }
        _w.WriteEndArray();
        _w.WriteStartArray(AnimationKeys.States);
        // States keep their list order, unlike the parameters, which are sorted.
        foreach (var state in controller.states)
        {
            _w.WriteStartObject();
            _w.WriteString(AnimationKeys.Name, state.name);
            _w.WritePropertyName(AnimationKeys.Speed);
            WriteFloat(state.speed);
            // A state without a motion gets no motion property at all. A clip used by two states
            // is written out twice, once inside each.
            if (state.motion is { } motion)
            {
                _w.WritePropertyName(AnimationKeys.Motion);
                WriteClip(motion, field);
            }
            _w.WritePropertyName(AnimationKeys.Transitions);
            WriteTransitions(state.transitions);
            _w.WriteStartArray(AnimationKeys.Behaviours);
            foreach (var b in state.behaviours)
            {
                WriteBehaviour(b, field);
            }
            _w.WriteEndArray();
            _w.WriteEndObject();
        }
        _w.WriteEndArray();
        // With no default state the property is left out, not written as null.
        if (controller.defaultState is { } start)
        {
            _w.WriteString(AnimationKeys.Default, start.name);
        }
        _w.WritePropertyName(AnimationKeys.AnyState);
        WriteTransitions(controller.anyStateTransitions);
        _w.WriteEndObject();
    }

    /// <summary>
    /// Writes a name for the target, not the state itself: states can lead to each other in a loop,
    /// and nesting them would never end. With Idle leading to Run and Run back to Idle, each state
    /// appears once in the state list and the two transitions hold just "Run" and "Idle".
    /// </summary>
    private void WriteTransitions(IReadOnlyList<AnimatorStateTransition> transitions)
    {
        _w.WriteStartArray();
        foreach (var t in transitions)
        {
            _w.WriteStartObject();
            _w.WriteString(AnimationKeys.To, t.destinationState.name);
            _w.WriteBoolean(AnimationKeys.HasExitTime, t.hasExitTime);
            _w.WritePropertyName(AnimationKeys.ExitTime);
            // The exit time is written even when hasExitTime is false, so the stored number is not
            // lost.
            WriteFloat(t.exitTime);
            _w.WriteBoolean(AnimationKeys.ToSelf, t.canTransitionToSelf);
            _w.WriteStartArray(AnimationKeys.Conditions);
            foreach (var c in t.conditions)
            {
                _w.WriteStartObject();
                _w.WriteString(AnimationKeys.Mode, c.Mode.ToString());
                _w.WriteString(AnimationKeys.Parameter, c.Parameter);
                _w.WritePropertyName(AnimationKeys.Threshold);
                WriteFloat(c.Threshold);
                _w.WriteEndObject();
            }
            _w.WriteEndArray();
            _w.WriteEndObject();
        }
        _w.WriteEndArray();
    }

    // A state's behaviour: its type and the fields a definition can hold (values and assets); references into a
    // scene are given at run time and not saved.
    private void WriteBehaviour(StateMachineBehaviour behaviour, string field)
    {
        // The plan is taken from the runtime type, so fields declared by a subclass of
        // StateMachineBehaviour are included.
        var type = behaviour.GetType();
        _w.WriteStartObject();
        _w.WriteString(AnimationKeys.Kind, ComponentTypeRegistry.NameOf(type));
        _w.WriteStartObject(TemplateKeys.Fields);
        foreach (var f in TypePlan.For(type).Fields)
        {
            // Decided by the declared type, before the value is read: a GameObject or Component
            // field, or an array or list of them, leaves no property behind, not even a null.
            if (ValueShapes.IsTreeType(f.FieldType) || ContainsTreeType(f.FieldType))
            {
                continue;
            }
            var v = f.Get(behaviour);
            // A destroyed asset, or one without a well-formed content path, is left out here,
            // whereas WriteReference would write null for the first and throw for the second. The
            // test looks at the field's own value only, so assets inside a list still go to
            // WriteReference. A null field does not match and is written as null.
            if (v is EngineObject asset && (!asset || !ContentPath.IsWellFormed(_assets?.GetContentPath(asset))))
            {
                continue;
            }
            _w.WritePropertyName(f.Name);
            // Depth starts at 0, as it does for the fields of a component. The label adds the
            // behaviour's type and field, so that an error points to more than the outer field.
            WriteValue(v, f.FieldType, $"{field} ({type.Name}.{f.Name})", 0);
        }
        _w.WriteEndObject();
        _w.WriteEndObject();
    }

    /// <summary>
    /// The shape test has to come first, because ElementOf can only be asked about arrays and
    /// lists. It looks one level down: a list of GameObject matches, a list of such lists does not.
    /// </summary>
    private static bool ContainsTreeType(Type t) =>
        ValueShapes.Of(t) is ValueShape.Array or ValueShape.List && ValueShapes.IsTreeType(ValueShapes.ElementOf(t));

    /// <summary>
    /// Optional settings (shader, main texture, render queue) are written only when set, so their
    /// absence in the output means "not set". The four keyed tables are always written, even when
    /// empty.
    /// </summary>
    private void WriteMaterial(Rendering.Material m)
    {
        _w.WriteStartObject();
        _w.WriteString(AnimationKeys.Name, m.name);
        if (m.shader is not null)
        {
            _w.WriteString(MaterialKeys.Shader, m.shader);
        }
        _w.WritePropertyName(MaterialKeys.Color);
        // Colours go through WriteValue, which gives them the same form as a Color field on a
        // component.
        WriteValue(m.color, typeof(Maths.Color), MaterialKeys.Color, 0);
        _w.WritePropertyName(MaterialKeys.Emission);
        WriteValue(m.emission, typeof(Maths.Color), MaterialKeys.Emission, 0);
        if (m.mainTextureName is not null)
        {
            _w.WriteString(MaterialKeys.Texture, m.mainTextureName);
        }
        _w.WriteBoolean(MaterialKeys.Transparent, m.transparent);
        // Tests whether a queue was set, not its value, so an explicit 0 is still written.
        if (m.ExplicitRenderQueue is int queue)
        {
            _w.WriteNumber(MaterialKeys.Queue, queue);
        }
        _w.WriteStartObject(MaterialKeys.Floats);
        foreach (var (k, v) in m.floats.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _w.WritePropertyName(k);
            WriteFloat(v);
        }
        _w.WriteEndObject();
        _w.WriteStartObject(MaterialKeys.Colors);
        foreach (var (k, v) in m.colors.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _w.WritePropertyName(k);
            WriteValue(v, typeof(Maths.Color), k, 0);
        }
        _w.WriteEndObject();
        _w.WriteStartObject(MaterialKeys.Vectors);
        foreach (var (k, v) in m.vectors.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _w.WritePropertyName(k);
            // WriteSimple picks the form from the boxed value's type, so a Vector4 becomes an
            // array of four numbers.
            WriteSimple(v);
        }
        _w.WriteEndObject();
        _w.WriteStartObject(MaterialKeys.Offsets);
        foreach (var (k, v) in m.textureOffsets.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _w.WritePropertyName(k);
            WriteSimple(v);
        }
        _w.WriteEndObject();
        _w.WriteEndObject();
    }

    /// <summary>
    /// Called both for a clip held directly by a field and for the motion of a state, so the two
    /// have the same form.
    /// </summary>
    private void WriteClip(AnimationClip clip, string field)
    {
        _w.WriteStartObject();
        _w.WriteString(AnimationKeys.Name, clip.name);
        _w.WriteString(AnimationKeys.Wrap, clip.wrapMode.ToString());
        // Written only when a length was set on the clip, 0 included.
        if (clip.ExplicitLength is float length)
        {
            _w.WritePropertyName(AnimationKeys.Length);
            WriteFloat(length);
        }
        _w.WriteStartArray(AnimationKeys.Curves);
        foreach (var c in clip.curves)
        {
            _w.WriteStartObject();
            _w.WriteString(AnimationKeys.Path, c.Path);
            // The animated component type is stored under its registry name, the same naming that
            // WriteComponent uses.
            _w.WriteString(AnimationKeys.Kind, ComponentTypeRegistry.NameOf(c.Type));
            _w.WriteString(AnimationKeys.Property, c.Property);
            _w.WritePropertyName(AnimationKeys.Keys);
            WriteValue(c.Curve, typeof(Maths.AnimationCurve), field, 0);
            _w.WriteEndObject();
        }
        _w.WriteEndArray();
        _w.WriteStartArray(AnimationKeys.Events);
        // Events keep their list order, and each carries all three arguments whether used or not.
        // A null text argument comes out as JSON null.
        foreach (var e in clip.events)
        {
            _w.WriteStartObject();
            _w.WritePropertyName(AnimationKeys.Time);
            WriteFloat(e.time);
            _w.WriteString(AnimationKeys.Function, e.functionName);
            _w.WriteString(AnimationKeys.Text, e.stringParameter);
            _w.WritePropertyName(AnimationKeys.Number);
            WriteFloat(e.floatParameter);
            _w.WriteNumber(AnimationKeys.Whole, e.intParameter);
            _w.WriteEndObject();
        }
        _w.WriteEndArray();
        _w.WriteEndObject();
    }
}
