using EcgTrainer.Platform.Services;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// A component that takes part in the layout pass, so a new widget joins it without the pass knowing its type.
/// The pass calls them, in component order, for every shown object, parents before children.
/// </summary>
public interface ILayoutParticipant
{
    /// <summary>Before its object's rectangle is computed: size the object (or its children) from the parent's rectangle.</summary>
    void BeforeArrange(RectF parentRect, ITextMeasurer measurer) { }

    /// <summary>After its object's rectangle is known: place what it holds inside <paramref name="rect"/>.</summary>
    void AfterArrange(RectF rect, ITextMeasurer measurer) { }

    /// <summary>After every shown descendant has its rectangle: settle what depends on them all (one text size for a row).</summary>
    void AfterChildren(RectF rect, ITextMeasurer measurer) { }
}
