using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Bench;

/// <summary>
/// What the real-window lines are measured against: a bare MonoGame window that draws, 30 times a second, a texture
/// over the whole window and 6,000 line segments across it, about what a sweep over its paper must draw.
/// </summary>
public sealed class Yardstick : Game
{
    private const int Segments = 6000;
    private readonly int width, height;
    private SpriteBatch? batch;
    private Texture2D? paper;
    private BasicEffect? effect;
    private readonly VertexPositionColor[] lines = new VertexPositionColor[2 * Segments];
    private int frames;

    public Yardstick(int width, int height)
    {
        this.width = width;
        this.height = height;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 30);
    }

    /// <summary>Frames presented so far.</summary>
    public int Frames => Volatile.Read(ref frames);

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = x % 20 == 0 || y % 20 == 0 ? new Color(240, 150, 150) : new Color(255, 245, 240);
        paper = new Texture2D(GraphicsDevice, width, height);
        paper.SetData(pixels);
        effect = new BasicEffect(GraphicsDevice) { VertexColorEnabled = true, Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1) };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.White);
        batch!.Begin();
        batch.Draw(paper, Vector2.Zero, Color.White);
        batch.End();
        // Twelve rows of trace, shifted a little every frame so no frame is the one before.
        float phase = (float)gameTime.TotalGameTime.TotalSeconds;
        int perRow = Segments / 12;
        for (int i = 0; i < Segments; i++)
        {
            int row = i / perRow, k = i % perRow;
            float x0 = (float)k / perRow * width, x1 = (float)(k + 1) / perRow * width;
            float y = (row + 0.5f) * height / 12;
            lines[2 * i] = new VertexPositionColor(new Vector3(x0, y + 20 * MathF.Sin(k * 0.3f + phase), 0), Color.Black);
            lines[2 * i + 1] = new VertexPositionColor(new Vector3(x1, y + 20 * MathF.Sin((k + 1) * 0.3f + phase), 0), Color.Black);
        }
        effect!.CurrentTechnique.Passes[0].Apply();
        GraphicsDevice.DrawUserPrimitives(PrimitiveType.LineList, lines, 0, Segments);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        Interlocked.Increment(ref frames);
    }

    protected override void UnloadContent()
    {
        paper?.Dispose();
        effect?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
