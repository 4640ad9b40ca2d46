namespace Velthornix.Engine.UI;

/// <summary>
/// A component that reports sizes to the layout: minimum, preferred and flexible (share of the space left),
/// a negative value meaning "no opinion".
/// </summary>
/// <remarks>
/// The layout asks every element of a tree for its horizontal sizes children first, then sets widths parents
/// first, then does the same for heights, so heights may depend on widths.
/// </remarks>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes (children's sizes are already known).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes (widths are already set).</summary>
    void CalculateLayoutInputVertical();

    /// <summary>Minimum width.</summary>
    float minWidth { get; }

    /// <summary>Preferred width.</summary>
    float preferredWidth { get; }

    /// <summary>Flexible width.</summary>
    float flexibleWidth { get; }

    /// <summary>Minimum height.</summary>
    float minHeight { get; }

    /// <summary>Preferred height.</summary>
    float preferredHeight { get; }

    /// <summary>Flexible height.</summary>
    float flexibleHeight { get; }

    /// <summary>Among elements of one object, the highest priority that has an opinion wins.</summary>
    int layoutPriority { get; }
}

/// <summary>A component that sets rectangles: its children's (layout groups) or its own (size fitters).</summary>
public interface ILayoutController
{
    /// <summary>Sets positions and widths.</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets positions and heights.</summary>
    void SetLayoutVertical();
}

/// <summary>A controller that sets its own rectangle; it runs before the other controllers on its object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A component that can take its object out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    /// <summary>Whether the parent's layout group skips this object.</summary>
    bool ignoreLayout { get; }
}
