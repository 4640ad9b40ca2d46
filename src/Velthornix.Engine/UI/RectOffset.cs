namespace Velthornix.Engine.UI;

/// <summary>Insets from a rectangle's four edges, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>No insets.</summary>
    public RectOffset()
    {
    }

    /// <summary>Insets from each edge.</summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>Left inset.</summary>
    public int left { get; set; }

    /// <summary>Right inset.</summary>
    public int right { get; set; }

    /// <summary>Top inset.</summary>
    public int top { get; set; }

    /// <summary>Bottom inset.</summary>
    public int bottom { get; set; }

    /// <summary>Left plus right.</summary>
    public int horizontal => left + right;

    /// <summary>Top plus bottom.</summary>
    public int vertical => top + bottom;
}
