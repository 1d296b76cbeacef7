namespace EcgTrainer.Platform.UI;

/// <summary>A component whose object's children are drawn only inside the object's rectangle (a scroll view's viewport).</summary>
public interface IClipsChildren;
