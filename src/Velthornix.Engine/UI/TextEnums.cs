namespace Velthornix.Engine.UI;

/// <summary>A font's style.</summary>
public enum FontStyle
{
    /// <summary>Regular.</summary>
    Normal,

    /// <summary>Bold.</summary>
    Bold,

    /// <summary>Italic.</summary>
    Italic,

    /// <summary>Bold and italic.</summary>
    BoldAndItalic,
}

/// <summary>Where content sits inside a rectangle: one of nine anchors, rows from the top.</summary>
public enum TextAnchor
{
    /// <summary>Top left.</summary>
    UpperLeft,

    /// <summary>Top centre.</summary>
    UpperCenter,

    /// <summary>Top right.</summary>
    UpperRight,

    /// <summary>Middle left.</summary>
    MiddleLeft,

    /// <summary>Centre.</summary>
    MiddleCenter,

    /// <summary>Middle right.</summary>
    MiddleRight,

    /// <summary>Bottom left.</summary>
    LowerLeft,

    /// <summary>Bottom centre.</summary>
    LowerCenter,

    /// <summary>Bottom right.</summary>
    LowerRight,
}

/// <summary>What text does at its rectangle's side edges.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word too long for a line) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the edges.</summary>
    Overflow,
}

/// <summary>What text does at its rectangle's bottom edge.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit completely are not shown.</summary>
    Truncate,

    /// <summary>Lines run past the edge.</summary>
    Overflow,
}

/// <summary>Helpers over <see cref="TextAnchor"/>.</summary>
public static class TextAnchorExtensions
{
    /// <summary>The horizontal fraction: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    /// <summary>The vertical fraction measured from the top: 0 top, 0.5 middle, 1 bottom.</summary>
    public static float FromTop(this TextAnchor anchor) => (int)anchor / 3 * 0.5f;
}
