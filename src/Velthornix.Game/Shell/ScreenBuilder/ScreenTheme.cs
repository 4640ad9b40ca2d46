using Velthornix.Engine.Maths;

namespace Velthornix.Game.Shell.ScreenBuilder;

/// <summary>The drawn look of the interface: dark translucent panels with thin bright edges, upper-case titles.</summary>
public static class ScreenTheme
{
    /// <summary>Panel fill.</summary>
    public static readonly Color Panel = new(0.03f, 0.05f, 0.09f, 0.86f);

    /// <summary>The thin bright edge around panels and buttons.</summary>
    public static readonly Color Edge = new(0.55f, 0.80f, 1f, 0.9f);

    /// <summary>Button fill.</summary>
    public static readonly Color Button = new(0.08f, 0.16f, 0.26f, 0.95f);

    /// <summary>Body text.</summary>
    public static readonly Color Text = new(0.86f, 0.91f, 0.97f, 1f);

    /// <summary>Titles.</summary>
    public static readonly Color Title = new(1f, 1f, 1f, 1f);

    /// <summary>The accent (check marks, fills, highlights).</summary>
    public static readonly Color Accent = new(0.35f, 0.75f, 1f, 1f);

    /// <summary>Full-screen dimming behind modal overlays.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>The edge's thickness, in canvas units.</summary>
    public const float EdgeWidth = 2f;

    /// <summary>Body text size.</summary>
    public const int BodySize = 28;

    /// <summary>Title size.</summary>
    public const int TitleSize = 40;

    /// <summary>Button label size.</summary>
    public const int ButtonSize = 30;
}
