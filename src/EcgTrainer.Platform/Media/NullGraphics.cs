/*
 * Counts the temporary targets not yet released, so a leaked one keeps Live above zero; PNG
 * encoding still does real work.
 */
namespace EcgTrainer.Platform.Media;

/// <summary>Headless graphics: targets are plain objects, read-back gives a blank picture.</summary>
public sealed class NullGraphics : IGraphics
{
    public int Live { get; private set; }

    public RenderTarget GetTemporary(int width, int height, int depthBits)
    {
        Live++;
        return new RenderTarget("temporary", width, height, depthBits);
    }

    public void Release(RenderTarget target)
    {
        // A repeated release of the same target stops here, so Live drops once per target.
        if (target.IsReleased) return;
        target.IsReleased = true;
        Live--;
    }

    public byte[] ReadPixels(RenderTarget target) => new byte[target.Width * target.Height * 4];

    public byte[] EncodePng(int width, int height, byte[] rgba) => PngEncoder.Encode(width, height, rgba);
}
