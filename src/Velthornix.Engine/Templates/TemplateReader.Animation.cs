/*
 * Turns JSON saved inside a field into animator controllers, animation clips and materials.
 * ReadShared picks the reader from the field's type, and a controller in turn reads the clips and
 * state behaviours of its states. Each object is first gathered into a dictionary by Properties;
 * required entries go through Required, while optional ones keep a default when absent. Malformed
 * data ends in a TemplateException whose message carries the field or state it was found in.
 * Behaviour fields that need assets can be put off in _sharedAssets until instantiation, so a read
 * can finish without a resolver.
 */
using System.Text.Json;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Templates;

/// <summary>Reads animator controllers, animation clips and materials saved inline by <see cref="TemplateWriter"/>.</summary>
internal sealed partial class TemplateReader
{
    private object? ReadShared(JsonElement e, Type type, string field)
    {
        // An explicit null is a valid value for all three types and stops here, because the
        // readers below insist on a JSON object.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (type == typeof(Rendering.Material))
        {
            return ReadMaterial(e, field);
        }
        // A type that is neither a material nor a controller falls through to the clip reader, so
        // callers must pass only those two or the clip type.
        return type == typeof(AnimatorController) ? ReadController(e, field) : ReadClip(e, field);
    }

    /// <summary>
    /// Works in a fixed order: parameters, states, the states' transitions, the default state, then
    /// the any-state transitions. The last three name states by text and look them up with
    /// FindState, so they can only come after every state has been added.
    /// </summary>
    private AnimatorController ReadController(JsonElement e, string field)
    {
        string where = $"the animator controller in field '{field}'";
        RequireKind(e, JsonValueKind.Object, $"Field '{field}'", "an object");
        var props = Properties(e, where);
        var controller = new AnimatorController(props.TryGetValue(AnimationKeys.Name, out var n) ? ReadString(n, $"The name of {where}") : "");
        if (props.TryGetValue(AnimationKeys.Parameters, out var parameters))
        {
            foreach (var p in Items(parameters, $"The parameters of {where}"))
            {
                var pp = Properties(p, where);
                string name = ReadString(Required(pp, AnimationKeys.Name, where), $"A parameter name of {where}");
                var kind = ReadEnum<AnimatorControllerParameterType>(Required(pp, AnimationKeys.Kind, where), $"The type of parameter '{name}' of {where}");
                // A parameter saved without a default starts at 0; its name and type have no
                // fallback and must be present.
                float value = pp.TryGetValue(AnimationKeys.Default, out var d) ? ReadFloat(d, $"The default of parameter '{name}' of {where}") : 0f;
                controller.AddParameter(name, kind, value);
            }
        }
        var states = props.TryGetValue(AnimationKeys.States, out var list) ? Items(list, $"The states of {where}").ToArray() : [];
        // States first, then their transitions, which may point at any state.
        var pending = new List<(AnimatorState State, Dictionary<string, JsonElement> Props)>();
        foreach (var s in states)
        {
            var sp = Properties(s, where);
            string name = ReadString(Required(sp, AnimationKeys.Name, where), $"A state name of {where}");
            // Transitions and the default state refer to states by name alone, so a second state
            // of the same name would make those references ambiguous.
            if (controller.FindState(name) is not null)
            {
                throw new TemplateException($"State '{name}' appears twice in {where}");
            }
            // A missing or null motion gives a state with no clip, which is accepted.
            var motion = sp.TryGetValue(AnimationKeys.Motion, out var m) && m.ValueKind != JsonValueKind.Null ? ReadClip(m, field) : null;
            var state = controller.AddState(name, motion);
            if (sp.TryGetValue(AnimationKeys.Speed, out var speed))
            {
                state.speed = ReadFloat(speed, $"The speed of state '{name}' of {where}");
            }
            if (sp.TryGetValue(AnimationKeys.Behaviours, out var behaviours))
            {
                foreach (var b in Items(behaviours, $"The behaviours of state '{name}' of {where}"))
                {
                    state.AddBehaviour(ReadBehaviour(b, $"state '{name}' of {where}"));
                }
            }
            // Keeps the gathered properties with the state, so the second pass need not collect
            // and check the same JSON again.
            pending.Add((state, sp));
        }
        // With states A and B in that order, a transition from A to B is resolved here, when B
        // exists; during the first loop FindState would still have returned null for it.
        foreach (var (state, sp) in pending)
        {
            if (sp.TryGetValue(AnimationKeys.Transitions, out var transitions))
            {
                ReadTransitions(transitions, controller, state.AddTransition, $"state '{state.name}' of {where}");
            }
        }
        // When the key is absent or null, the controller keeps whatever default it already has; a
        // name that matches no state is an error.
        if (props.TryGetValue(AnimationKeys.Default, out var start) && start.ValueKind != JsonValueKind.Null)
        {
            string name = ReadString(start, $"The default state of {where}");
            controller.defaultState = controller.FindState(name)
                ?? throw new TemplateException($"The default state '{name}' of {where} is not one of its states");
        }
        if (props.TryGetValue(AnimationKeys.AnyState, out var any))
        {
            ReadTransitions(any, controller, controller.AddAnyStateTransition, $"the any-state transitions of {where}");
        }
        return controller;
    }

    /// <summary>
    /// Serves both a state's own transitions and the any-state ones: the caller passes the method
    /// that creates a transition to a given destination, and the rest is set on what it returns.
    /// Settings missing from the JSON are left as that method made them.
    /// </summary>
    private static void ReadTransitions(JsonElement e, AnimatorController controller, Func<AnimatorState, AnimatorStateTransition> add, string where)
    {
        foreach (var t in Items(e, $"The transitions of {where}"))
        {
            var tp = Properties(t, where);
            string to = ReadString(Required(tp, AnimationKeys.To, where), $"A transition target of {where}");
            // Checked before the transition is created, so a bad target never reaches the add
            // method as null.
            var destination = controller.FindState(to)
                ?? throw new TemplateException($"A transition of {where} goes to '{to}', which is not a state");
            var transition = add(destination);
            if (tp.TryGetValue(AnimationKeys.HasExitTime, out var has))
            {
                transition.hasExitTime = ReadBool(has, $"The exit-time flag of a transition of {where}");
            }
            if (tp.TryGetValue(AnimationKeys.ExitTime, out var exit))
            {
                transition.exitTime = ReadFloat(exit, $"The exit time of a transition of {where}");
            }
            if (tp.TryGetValue(AnimationKeys.ToSelf, out var self))
            {
                transition.canTransitionToSelf = ReadBool(self, $"The to-self flag of a transition of {where}");
            }
            if (tp.TryGetValue(AnimationKeys.Conditions, out var conditions))
            {
                foreach (var c in Items(conditions, $"The conditions of a transition of {where}"))
                {
                    var cp = Properties(c, where);
                    var mode = ReadEnum<AnimatorConditionMode>(Required(cp, AnimationKeys.Mode, where), $"A condition mode of {where}");
                    string parameter = ReadString(Required(cp, AnimationKeys.Parameter, where), $"A condition parameter of {where}");
                    // The threshold is optional and falls back to 0, unlike the mode and
                    // parameter, which every condition must name.
                    float threshold = cp.TryGetValue(AnimationKeys.Threshold, out var th) ? ReadFloat(th, $"A condition threshold of {where}") : 0f;
                    transition.AddCondition(mode, threshold, parameter);
                }
            }
        }
    }

    /// <summary>
    /// Creates the behaviour through its type plan and then sets just the fields named in the JSON,
    /// so the others keep the values the new instance came with. A field name the plan does not
    /// know is an error rather than being skipped.
    /// </summary>
    private StateMachineBehaviour ReadBehaviour(JsonElement e, string where)
    {
        var bp = Properties(e, where);
        string typeName = ReadString(Required(bp, AnimationKeys.Kind, where), $"A behaviour type of {where}");
        var type = BehaviourType(typeName)
            ?? throw new TemplateException($"Unknown state behaviour type '{typeName}' in {where}");
        var behaviour = (StateMachineBehaviour)TypePlan.For(type).CreateInstance();
        if (bp.TryGetValue(TemplateKeys.Fields, out var fields))
        {
            RequireKind(fields, JsonValueKind.Object, $"The fields of behaviour '{typeName}' in {where}", "an object");
            var plan = TypePlan.For(type);
            foreach (var p in UniqueProperties(fields, $"the fields of behaviour '{typeName}'"))
            {
                var f = plan.Find(p.Name)
                    ?? throw new TemplateException($"Unknown field '{p.Name}' on state behaviour type '{typeName}'");
                var value = ReadValue(p.Value, f.FieldType, f.Describe());
                // A value without references needs neither a resolver nor the built objects, so
                // the empty context is enough to build it and it is set at once. One with asset
                // references is queued with its behaviour and field instead when assets are left
                // to instantiation.
                if (!value.HasReferences)
                {
                    f.Set(behaviour, value.Build(f.FieldType, _noReferences));
                }
                else if (_assetsAtInstantiation && !value.HasLocalReferences)
                {
                    // Resolved now, were there a resolver: set at the first instantiation instead.
                    (_sharedAssets ??= new()).Add((behaviour, f, value));
                }
            }
        }
        return behaviour;
    }

    // A state behaviour comes from the same assemblies as the registered component types.
    private Type? BehaviourType(string name)
    {
        // The engine's own assembly is appended so its behaviours are found even when no
        // registered component comes from it, and Distinct keeps an assembly with many component
        // types from being searched repeatedly. If two assemblies hold the same full name, the
        // first one wins.
        foreach (var assembly in _registry.Types.Select(t => t.Assembly).Append(typeof(StateMachineBehaviour).Assembly).Distinct())
        {
            // The name comes from the template, so the type has to prove usable: the caller casts
            // it to StateMachineBehaviour and creates it without arguments, which rules out
            // abstract types, open generics and types lacking a public parameterless constructor.
            if (assembly.GetType(name, throwOnError: false) is { } t
                && typeof(StateMachineBehaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
                && t.GetConstructor(Type.EmptyTypes) is not null)
            {
                return t;
            }
        }
        // Null means no assembly had a usable type; the caller turns that into an error naming the
        // type.
        return null;
    }

    private AnimationClip ReadClip(JsonElement e, string field)
    {
        string where = $"the animation clip in field '{field}'";
        RequireKind(e, JsonValueKind.Object, $"Field '{field}'", "an object");
        var props = Properties(e, where);
        var clip = new AnimationClip(props.TryGetValue(AnimationKeys.Name, out var n) ? ReadString(n, $"The name of {where}") : "");
        if (props.TryGetValue(AnimationKeys.Wrap, out var wrap))
        {
            clip.wrapMode = ReadEnum<WrapMode>(wrap, $"The wrap mode of {where}");
        }
        if (props.TryGetValue(AnimationKeys.Length, out var length))
        {
            float l = ReadFloat(length, $"The length of {where}");
            // Zero is allowed, while -1, NaN and infinity are refused. Without the key the clip's
            // length is not touched here.
            clip.length = float.IsFinite(l) && l >= 0f ? l : throw new TemplateException($"The length of {where} must be a number of seconds, not {l}");
        }
        if (props.TryGetValue(AnimationKeys.Curves, out var curves))
        {
            foreach (var c in Items(curves, $"The curves of {where}"))
            {
                var cp = Properties(c, where);
                string path = ReadString(Required(cp, AnimationKeys.Path, where), $"A curve path of {where}");
                string typeName = ReadString(Required(cp, AnimationKeys.Kind, where), $"A curve type of {where}");
                // A curve may drive the object itself or its transform as well as a component, so
                // those two names are matched first and the registry is asked only for the rest.
                var type = typeName == ComponentTypeRegistry.NameOf(typeof(GameObject)) ? typeof(GameObject)
                    : typeName == ComponentTypeRegistry.NameOf(typeof(Transform)) ? typeof(Transform)
                    : _registry.Resolve(typeName);
                string property = ReadString(Required(cp, AnimationKeys.Property, where), $"A curve property of {where}");
                // The keys are read like any AnimationCurve field. The property must be present,
                // but if it builds to null an empty curve takes its place.
                var keys = (AnimationCurve?)ReadValue(Required(cp, AnimationKeys.Keys, where), typeof(AnimationCurve), field).Build(typeof(AnimationCurve), _noReferences)
                    ?? new AnimationCurve();
                // SetCurve reports a combination it refuses as an ArgumentException; rethrowing it
                // as a TemplateException adds which clip is at fault and keeps the cause as the
                // inner exception.
                try
                {
                    clip.SetCurve(path, type, property, keys);
                }
                catch (ArgumentException ex)
                {
                    throw new TemplateException($"A curve of {where}: {ex.Message}", ex);
                }
            }
        }
        if (props.TryGetValue(AnimationKeys.Events, out var events))
        {
            foreach (var ev in Items(events, $"The events of {where}"))
            {
                var ep = Properties(ev, where);
                float time = ReadFloat(Required(ep, AnimationKeys.Time, where), $"An event time of {where}");
                string function = ReadString(Required(ep, AnimationKeys.Function, where), $"An event name of {where}");
                // Required only proves the property exists, so an empty name has to be refused
                // separately.
                if (function.Length == 0)
                {
                    throw new TemplateException($"An event of {where} has no name");
                }
                clip.AddEvent(new Animation.AnimationEvent(time, function)
                {
                    stringParameter = ep.TryGetValue(AnimationKeys.Text, out var t) ? ReadString(t, $"An event text of {where}") : "",
                    floatParameter = ep.TryGetValue(AnimationKeys.Number, out var f) ? ReadFloat(f, $"An event number of {where}") : 0f,
                    intParameter = ep.TryGetValue(AnimationKeys.Whole, out var i) ? ReadInt(i, $"An event whole number of {where}") : 0,
                });
            }
        }
        return clip;
    }

    /// <summary>
    /// Starts from a white material named "Material" with no shader, then overwrites only what the
    /// JSON gives.
    /// </summary>
    private Rendering.Material ReadMaterial(JsonElement e, string field)
    {
        string where = $"the material in field '{field}'";
        RequireKind(e, JsonValueKind.Object, $"Field '{field}'", "an object");
        var props = Properties(e, where);
        var m = new Rendering.Material(Color.white, props.TryGetValue(AnimationKeys.Name, out var n) ? ReadString(n, $"The name of {where}") : "Material")
        {
            shader = props.TryGetValue(MaterialKeys.Shader, out var sh) && sh.ValueKind != JsonValueKind.Null ? ReadString(sh, $"The shader of {where}") : null,
        };
        if (props.TryGetValue(MaterialKeys.Color, out var c))
        {
            m.color = ReadColor(c, $"The colour of {where}");
        }
        if (props.TryGetValue(MaterialKeys.Emission, out var em))
        {
            m.emission = ReadColor(em, $"The emission of {where}");
        }
        if (props.TryGetValue(MaterialKeys.Texture, out var tex) && tex.ValueKind != JsonValueKind.Null)
        {
            // The texture is stored by name; nothing is looked up or loaded while reading.
            m.mainTextureName = ReadString(tex, $"The texture of {where}");
        }
        if (props.TryGetValue(MaterialKeys.Transparent, out var tr))
        {
            m.transparent = ReadBool(tr, $"The transparency of {where}");
        }
        if (props.TryGetValue(MaterialKeys.Queue, out var q))
        {
            m.renderQueue = ReadInt(q, $"The render queue of {where}");
        }
        foreach (var (key, value) in Named(props, MaterialKeys.Floats, where))
        {
            m.floats[key] = ReadFloat(value, $"Value '{key}' of {where}");
        }
        foreach (var (key, value) in Named(props, MaterialKeys.Colors, where))
        {
            m.colors[key] = ReadColor(value, $"Colour '{key}' of {where}");
        }
        foreach (var (key, value) in Named(props, MaterialKeys.Vectors, where))
        {
            // ReadSimple returns a boxed value, and unboxing demands the exact type, so the type
            // passed in and the cast must be changed together.
            m.vectors[key] = (System.Numerics.Vector4)ReadSimple(value, typeof(System.Numerics.Vector4), $"Vector '{key}' of {where}")!;
        }
        foreach (var (key, value) in Named(props, MaterialKeys.Offsets, where))
        {
            m.textureOffsets[key] = (System.Numerics.Vector2)ReadSimple(value, typeof(System.Numerics.Vector2), $"Offset '{key}' of {where}")!;
        }
        return m;
    }

    /// <summary>
    /// Goes through the general value reader, so a colour here takes the same forms as a colour
    /// field. A null result is an error instead of falling back to a default colour.
    /// </summary>
    private Color ReadColor(JsonElement e, string what) =>
        (Color)(ReadValue(e, typeof(Color), what).Build(typeof(Color), _noReferences) ?? throw new TemplateException($"{what} must be a colour"));

    /// <summary>
    /// Yields the entries of one named table of a material, or nothing when it is absent or null.
    /// Being an iterator, it runs its checks only once the caller starts enumerating.
    /// </summary>
    private static IEnumerable<(string Key, JsonElement Value)> Named(Dictionary<string, JsonElement> props, string key, string where)
    {
        if (!props.TryGetValue(key, out var e) || e.ValueKind == JsonValueKind.Null)
        {
            yield break;
        }
        RequireKind(e, JsonValueKind.Object, $"The '{key}' of {where}", "an object");
        foreach (var p in UniqueProperties(e, $"the '{key}' of {where}"))
        {
            yield return (p.Name, p.Value);
        }
    }

    /// <summary>
    /// Keys compare ordinally, so case matters. Add throws ArgumentException on a repeated name, so
    /// this relies on UniqueProperties to deal with duplicates first.
    /// </summary>
    private static Dictionary<string, JsonElement> Properties(JsonElement e, string where)
    {
        RequireKind(e, JsonValueKind.Object, $"An entry of {where}", "an object");
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in UniqueProperties(e, where))
        {
            result.Add(p.Name, p.Value);
        }
        return result;
    }

    private static JsonElement Required(Dictionary<string, JsonElement> props, string key, string where) =>
        props.TryGetValue(key, out var v) ? v : throw new TemplateException($"An entry of {where} has no '{key}'");

    /// <summary>
    /// Not an iterator, unlike Named: the kind check runs at the call itself, before any item is
    /// asked for.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement e, string what)
    {
        RequireKind(e, JsonValueKind.Array, what, "an array");
        return e.EnumerateArray();
    }

    /// <summary>
    /// TryParse also accepts numeric text, so "99" would parse even where no member has that value;
    /// IsDefined refuses it. Names must match in case, and the error lists the accepted ones.
    /// </summary>
    private static T ReadEnum<T>(JsonElement e, string what) where T : struct, Enum =>
        Enum.TryParse<T>(ReadString(e, what), ignoreCase: false, out var v) && Enum.IsDefined(v)
            ? v
            : throw new TemplateException($"{what} must be one of {string.Join(", ", Enum.GetNames<T>())}");
}
