using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Animation;

/// <summary>A curve driving one property: the object at a path below the animated object, a type on it, a property name.</summary>
/// <param name="Path">Child path from the animated object ("" for itself, "a/b" for a grandchild).</param>
/// <param name="Type">The component type (or <see cref="Core.GameObject"/>) that holds the property.</param>
/// <param name="Property">The property's registered name (see <see cref="PropertyBindings"/>).</param>
/// <param name="Curve">The values over the clip's time, in seconds.</param>
public sealed record CurveBinding(string Path, Type Type, string Property, AnimationCurve Curve);
