using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Bench;

/// <summary>
/// The smallest MonoGame window: clears, presents once and reports when. Given a font, it also draws one filled
/// rectangle and one line of text with a sprite batch, as the least any window that shows words must do.
/// </summary>
public sealed class BareGame : Game
{
    private readonly Action onFirstPresent;
    private readonly string? fontFile;
    private bool presented;
    private SpriteBatch? batch;
    private Texture2D? pixel;
    private FontSystem? font;

    public BareGame(int width, int height, Action onFirstPresent, string? fontFile = null)
    {
        this.onFirstPresent = onFirstPresent;
        this.fontFile = fontFile;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
    }

    protected override void LoadContent()
    {
        if (fontFile is null) return;
        batch = new SpriteBatch(GraphicsDevice);
        pixel = new Texture2D(GraphicsDevice, 1, 1);
        pixel.SetData([Color.White]);
        // The app's atlas settings, so the text costs what the app's first text costs.
        font = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 512, TextureHeight = 512 });
        font.AddFont(File.ReadAllBytes(fontFile));
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (batch is not null && pixel is not null && font is not null)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(pixel, new Rectangle(40, 40, 400, 120), Color.White);
            font.GetFont(32).DrawText(batch, "Sinus rhythm 72/min", new Vector2(60, 80), Color.Black);
            batch.End();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (presented) return;
        presented = true;
        onFirstPresent();
        Exit();
    }

    protected override void UnloadContent()
    {
        pixel?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
