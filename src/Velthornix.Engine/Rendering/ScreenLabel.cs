using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>One line of text drawn over the 3D view with the window's built-in font.</summary>
public sealed class ScreenLabel : Behaviour
{
    /// <summary>The text.</summary>
    public string text { get; set; } = "";

    /// <summary>Top-left corner of the text, in pixels from the screen's top-left corner.</summary>
    public Vector2 position { get; set; } = new(16f, 16f);

    /// <summary>Height of the text in pixels.</summary>
    public int fontSize { get; set; } = 24;

    /// <summary>Colour (RGBA, 0..1).</summary>
    public Color color { get; set; } = Color.white;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.For(World).Labels.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).Labels.Remove(this);
}
