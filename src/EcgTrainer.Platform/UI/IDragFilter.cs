using System.Numerics;

namespace EcgTrainer.Platform.UI;

/// <summary>A drag handler that takes only some drags; others go on to the next handler up the tree.</summary>
public interface IDragFilter
{
    bool AcceptsDrag(Vector2 delta);
}
