namespace Verbora.Engine.UI;

/// <summary>
/// Sizes an element asks of the layout that places it. A negative value means "no opinion"; among the
/// components of one object the highest <see cref="layoutPriority"/> with an opinion wins, ties take the largest.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }

    /// <summary>Computes the horizontal sizes; called children first, before any width is set.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes; called children first, after every width is set.</summary>
    void CalculateLayoutInputVertical();
}

/// <summary>Sets rectangles: widths first for the whole tree, parents before children, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that sizes its own rectangle (a fitter); it runs before the other controllers on its object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element a parent layout leaves alone when <see cref="ignoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
