using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Bench;

/// <summary>The smallest MonoGame window: clears, presents once and reports when.</summary>
public sealed class BareGame : Game
{
    private readonly Action onFirstPresent;
    private bool presented;

    public BareGame(int width, int height, Action onFirstPresent)
    {
        this.onFirstPresent = onFirstPresent;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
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
}
