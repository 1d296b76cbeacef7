namespace EcgTrainer.Platform.Media;

/// <summary>What the app asks of the GPU side: temporary targets, read-back and PNG encoding.</summary>
public interface IGraphics
{
    RenderTarget GetTemporary(int width, int height, int depthBits);
    void Release(RenderTarget target);

    /// <summary>RGBA8 pixels of the target, top row first.</summary>
    byte[] ReadPixels(RenderTarget target);

    byte[] EncodePng(int width, int height, byte[] rgba);
}
