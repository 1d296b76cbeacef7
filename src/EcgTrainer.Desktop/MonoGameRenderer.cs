using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Engine = EcgTrainer.Platform.Loop.Engine;
using IRenderer = EcgTrainer.Platform.Loop.IRenderer;
using PColor = EcgTrainer.Platform.UI.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace EcgTrainer.Desktop;

/// <summary>
/// Draws the shown layout roots in tree order with one sprite batch: images (shapes as nine-sliced rounded
/// rectangles, files as copies made off the UI thread for the size drawn, glyphs from the icon font), rich text at
/// the drawn pixel size, texture views, and scroll views as nested scissor rectangles whose items outside the
/// viewport are skipped. Before the canvases it brings every video player's target up to date. A camera with a
/// target draws there instead of the back buffer.
/// The screen is kept in a frame of its own between presents: each frame's sprites are listed first and compared
/// with the last frame's, and only where they differ (a moved knob, a hover tint, the strip a sweep drew into its
/// target) is the frame drawn again, scissored, before it is copied to the back buffer.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    /// <summary>The screen's colour where no camera draws it.</summary>
    public static readonly PColor DefaultBackground = PColor.White;

    /// <summary>The background of the camera that draws the screen, if one is shown.</summary>
    public static PColor ScreenBackground(Engine? engine)
    {
        if (engine is not null)
            foreach (var camera in engine.Cameras)
                if (camera.Target is null && camera.Owner.ActiveInHierarchy) return camera.Background;
        return DefaultBackground;
    }

    private readonly GraphicsDevice device;
    private readonly DesktopFonts fonts;
    private readonly DesktopGraphics graphics;
    private readonly SpriteBatch batch;
    private readonly ShapeTextures shapes;
    private readonly ClipRenderer clips;
    private readonly ShrunkTargets shrunk;
    private readonly RasterizerState scissorState = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly Dictionary<TextLabel, CachedText> texts = [];
    private readonly Dictionary<int, string> glyphStrings = [];
    private readonly Dictionary<VideoPlayer, (int Version, RenderTarget Target)> drawnPlayers = [];
    // The parts of textures drawn into since the screen's last frame (a sweep's strip, a copy's part made again).
    private readonly Dictionary<Texture2D, Rectangle> changedTextures = [];
    // How often the renderer drew into a player's target, and the part it drew the last time.
    private readonly Dictionary<RenderTarget, (long Draws, Rectangle Last)> targetDraws = [];
    private SpriteList sprites = new(), shownSprites = new();
    private readonly SpriteRecorder recorder;
    private RenderTarget2D? frame;
    private PColor frameBackground;
    private readonly List<Rectangle> damage = [];
    private readonly PictureTextures pictures;
    // Targets whose player's clip is still being read: views show blank paper instead of the last clip.
    private readonly HashSet<RenderTarget> waiting = [];
    private readonly List<VideoClip> waitingClips = [];
    private readonly Rectangle[] clipStack = new Rectangle[32];
    private int clipDepth;
    private SceneGraph? lastScene;
    private long videoFrame = -1;
    private ITextMeasurer measurer;
    // Layout pixels to output pixels: one scale both ways, and where the output is drawn from its corner.
    private float outScale = 1, outX, outY;
    private RenderTarget2D? drawingInto;
    private double now;
    private Palette palette = Palette.Identity;
    private volatile Platform.Loop.Engine? wakes;
    // A glyph drawn for the first time is rasterised into the font atlas, and uploading it after a flushed batch
    // drew from that atlas makes a software driver finish everything queued so far, once per glyph. So a frame with
    // a new layout first walks the scene drawing nothing, which puts its new glyphs and shape textures in place
    // before anything is drawn.
    private bool priming;
    private readonly GlyphPrimer primer;
    private (int Layouts, int Width, int Height, SceneGraph? Scene) primedFor = (-1, 0, 0, null);

    public MonoGameRenderer(GraphicsDevice device, DesktopFonts fonts, DesktopGraphics graphics, ITextMeasurer measurer)
    {
        this.device = device;
        this.fonts = fonts;
        this.graphics = graphics;
        this.measurer = measurer;
        batch = new SpriteBatch(device);
        shapes = new ShapeTextures(device);
        clips = new ClipRenderer(device, batch, shapes, fonts);
        shrunk = new ShrunkTargets(device);
        wake = () => wakes?.Wake();
        pictures = new PictureTextures(device) { CopyReady = wake };
        primer = new GlyphPrimer(device);
        recorder = new SpriteRecorder(this);
        RegisterDrawer<Image>(DrawImage);
        RegisterDrawer<TextLabel>(DrawLabel);
        RegisterDrawer<TextureView>(DrawTextureView);
    }

    // By exact component type: a new widget brings its drawer instead of a case in a closed switch.
    private readonly Dictionary<Type, Action<SceneObject, Component, PColor>> drawers = [];

    /// <summary>Draws every <typeparamref name="T"/> component with <paramref name="draw"/> (the object, the component, the button tint).</summary>
    public void RegisterDrawer<T>(Action<SceneObject, T, PColor> draw) where T : Component =>
        drawers[typeof(T)] = (node, c, tint) => draw(node, (T)c, tint);

    private readonly Action wake;

    /// <summary>Where load failures go (one line per picture); the host sets the app's log.</summary>
    public ILog? Log
    {
        get => pictures.Log;
        set => pictures.Log = value;
    }

    /// <summary>Players whose clip was still being read off the UI thread when last drawn (they show blank paper).</summary>
    public int ClipsWaiting => waiting.Count;

    /// <summary>Picture copies being made off the UI thread now.</summary>
    public int PicturesPending => pictures.Pending;

    /// <summary>Bytes of the picture copies held on the GPU.</summary>
    public long PictureBytes => pictures.Bytes;

    /// <summary>True while picture copies or clips shown are being made off the UI thread.</summary>
    public bool WorkPending => pictures.Pending > 0 || waitingClips.Count > 0;

    /// <summary>Waits for the picture copies and the clips of the last frame that are being made off the UI thread.</summary>
    public void CompletePending()
    {
        pictures.Complete();
        foreach (var clip in waitingClips) _ = clip.Content;
    }

    /// <summary>True once a frame was drawn to the back buffer since <see cref="BeginFrame"/>.</summary>
    public bool BackBufferDrawn { get; private set; }

    public void BeginFrame() => BackBufferDrawn = false;

    /// <summary>
    /// Draws one pixel into the back buffer with the states every frame uses, so the driver compiles the sprite
    /// shader now (the host calls it while the app's first frame is still being prepared elsewhere). Every frame
    /// clears the back buffer first, so the pixel is never seen. A digit in each text font goes the same way, so
    /// the text path's first run (its code, the fonts' atlases) is not paid in the first frame either.
    /// </summary>
    public void WarmUp()
    {
        device.SetRenderTarget(null);
        device.ScissorRectangle = new Rectangle(0, 0, 1, 1);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissorState);
        batch.Draw(shapes.Pixel, new Rectangle(0, 0, 1, 1), XnaColor.White);
        fonts.Text(16, false).DrawText(batch, "0", Vector2.Zero, XnaColor.White);
        fonts.Text(16, true).DrawText(batch, "0", Vector2.Zero, XnaColor.White);
        fonts.Text(16, false).DrawText(primer, "1", Vector2.Zero, XnaColor.White);
        batch.End();
    }

    private bool videoPrepared;

    /// <summary>
    /// Once, when the host has nothing to draw: readies the driver for every video target size of the scene, hidden
    /// players' too, so the first ECG shown does not pay for it (a software driver is slow to make its first target
    /// of a size).
    /// </summary>
    public void PrepareWhileIdle(SceneGraph scene)
    {
        if (videoPrepared) return;
        videoPrepared = true;
        Span<(int W, int H)> done = stackalloc (int, int)[8];
        int n = 0;
        foreach (var root in scene.Roots)
            foreach (var node in root.SelfAndDescendants())
                foreach (var player in node.GetComponents<VideoPlayer>())
                {
                    if (player.TargetTexture is not { IsReleased: false } t || n == done.Length || done[..n].Contains((t.Width, t.Height))) continue;
                    done[n++] = (t.Width, t.Height);
                    clips.WarmUp(t.Width, t.Height);
                }
    }

    public void Render(SceneGraph scene, Camera? camera)
    {
        var target = camera?.Target;
        if (target is not null && target.IsReleased) target = null;
        var background = camera?.Background ?? DefaultBackground;
        if (target is null)
        {
            DrawScene(scene, null, background);
            BackBufferDrawn = true;
        }
        else
        {
            DrawScene(scene, graphics.GpuTarget(target), background);
            target.Version++;
        }
    }

    /// <summary>
    /// Off: every frame of the screen is drawn whole (the render tests compare the kept frame with it). Setting it
    /// either way forgets what the targets and the frame show, so the next frame is drawn whole.
    /// </summary>
    public bool DrawChangesOnly
    {
        get => changesOnly;
        set
        {
            changesOnly = value;
            DrawWholeNext();
        }
    }

    private bool changesOnly = true;

    /// <summary>The next frame draws every target and the whole screen again.</summary>
    public void DrawWholeNext()
    {
        drawnPlayers.Clear();
        clips.ForgetAll();
        shrunk.Clear();
        frame?.Dispose();
        frame = null;
    }

    /// <summary>The screen as last drawn (kept between frames); null before the first.</summary>
    public RenderTarget2D? Frame => frame;

    /// <summary>Draws the scene as it stands into <paramref name="target"/> (null: the back buffer): the screen at the one scale that fits it in the target, centred.</summary>
    public void DrawScene(SceneGraph scene, RenderTarget2D? target, PColor background)
    {
        if (scene != lastScene)
        {
            texts.Clear();
            drawnPlayers.Clear();
            shrunk.Clear();
            lastScene = scene;
            videoFrame = -1;
        }
        var services = scene.Engine?.Services;
        if (services is not null) measurer = services.TextMeasurer;
        wakes = scene.Engine;
        now = scene.Engine?.Time ?? 0;
        var themed = scene.Engine?.Palette ?? Palette.Identity;
        if (themed != palette)
        {
            // Clips are drawn in the theme's paper colours: every player's frame is drawn again.
            palette = themed;
            clips.Palette = themed;
            drawnPlayers.Clear();
        }
        long step = scene.Engine?.FrameNumber ?? 0;
        if (step != videoFrame || target is not null)
        {
            videoFrame = step;
            UpdateVideoTargets(scene);
        }

        int outW = target?.Width ?? device.PresentationParameters.BackBufferWidth;
        int outH = target?.Height ?? device.PresentationParameters.BackBufferHeight;
        var screen = services?.Screen;
        // A target of another shape than the screen (a full-HD capture of a 4:3 window) shows the whole screen at
        // one scale, centred, as a letterbox: stretched, every round shape would turn oval and every text squeezed.
        bool sized = screen is not null && screen.Width > 0 && screen.Height > 0;
        outScale = sized ? Math.Min((float)outW / screen!.Width, (float)outH / screen.Height) : 1;
        outX = sized ? (outW - screen!.Width * outScale) / 2 : 0;
        outY = sized ? (outH - screen!.Height * outScale) / 2 : 0;
        drawingInto = target;
        // Copies for views shown small are made before the frame's target is set: setting the back buffer again
        // would clear it.
        shrunk.BeginPass();
        var shown = scene.Roots;
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].ActiveSelf) PrepareShrunkViews(shown[i]);
        shrunk.EndPass();
        clipDepth = 0;
        clipStack[0] = sized ? Rectangle.Intersect(new Rectangle(0, 0, outW, outH), Snap(Map(new RectF(0, 0, screen!.Width, screen.Height)))) : new Rectangle(0, 0, outW, outH);
        var roots = scene.Roots;
        var layout = (scene.Engine?.LayoutPasses ?? -1, outW, outH, scene);
        if (layout != primedFor)
        {
            primedFor = layout;
            priming = true;
            try
            {
                for (int i = 0; i < roots.Count; i++)
                    if (roots[i].ActiveSelf) DrawNode(roots[i]);
            }
            finally
            {
                priming = false;
                clipDepth = 0;
            }
        }
        sprites.Clear();
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) DrawNode(roots[i]);
        if (scene.Engine?.Focus.RingTarget is { } focused) DrawFocusRing(focused);
        var clear = palette.Map(background);
        if (target is not null) DrawSprites(target, clear, whole: true);
        else
        {
            DrawScreen(outW, outH, clear);
            changedTextures.Clear();
        }
        drawingInto = null;
        pictures.Sweep(now);
    }

    // Into the kept frame, where this frame's sprites differ from the last one's, then the frame onto the back buffer.
    private void DrawScreen(int w, int h, PColor background)
    {
        bool whole = !changesOnly || frame is null || frame.IsDisposed || frame.Width != w || frame.Height != h || background != frameBackground ||
                     !FindDamage(sprites, shownSprites);
        if (frame is null || frame.IsDisposed || frame.Width != w || frame.Height != h)
        {
            frame?.Dispose();
            frame = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        frameBackground = background;
        if (whole || damage.Count > 0) DrawSprites(frame, background, whole);
        (shownSprites, sprites) = (sprites, shownSprites);
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, w, h);
        device.ScissorRectangle = new Rectangle(0, 0, w, h);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(frame, Vector2.Zero, XnaColor.White);
        batch.End();
    }

    // The parts of the screen this frame's sprites change: those that differ from the last frame's, where either is
    // drawn, and where an unchanged sprite shows a part of its texture drawn into since. False when the lists cannot
    // be matched one for one (something came or went): then all of it.
    private bool FindDamage(SpriteList now, SpriteList before)
    {
        damage.Clear();
        if (now.Count != before.Count) return false;
        var a = now.Items;
        var b = before.Items;
        for (int i = 0; i < now.Count; i++)
        {
            ref readonly var x = ref a[i];
            ref readonly var y = ref b[i];
            if (!x.SameAs(y))
            {
                AddDamage(x.Bounds);
                AddDamage(y.Bounds);
            }
            else if (changedTextures.TryGetValue(x.Texture, out var changed)) AddDamage(x.Shown(changed));
        }
        return true;
    }

    private const int MaxDamage = 6;

    private void AddDamage(Rectangle r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        for (int i = 0; i < damage.Count; i++)
            if (damage[i].Intersects(r) || damage[i].Contains(r))
            {
                var merged = Rectangle.Union(damage[i], r);
                damage.RemoveAt(i);
                AddDamage(merged);
                return;
            }
        if (damage.Count < MaxDamage)
        {
            damage.Add(r);
            return;
        }
        damage[^1] = Rectangle.Union(damage[^1], r);
    }

    // Every sprite in list order, each within its clip; with whole off only where the damage lies, over the frame as it was.
    private void DrawSprites(RenderTarget2D into, PColor background, bool whole)
    {
        device.SetRenderTarget(into);
        device.Viewport = new Viewport(0, 0, into.Width, into.Height);
        var bg = background.ToXna();
        if (whole)
        {
            device.Clear(bg);
            Replay(new Rectangle(0, 0, into.Width, into.Height));
        }
        else
            foreach (var r in damage)
            {
                device.ScissorRectangle = r;
                batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, scissorState);
                batch.Draw(shapes.Pixel, r, bg);
                batch.End();
                Replay(r);
            }
        device.SetRenderTarget(null);
    }

    private void Replay(Rectangle area)
    {
        var items = sprites.Items;
        var clip = new Rectangle(int.MinValue, 0, 0, 0);
        bool begun = false;
        for (int i = 0; i < sprites.Count; i++)
        {
            ref readonly var sprite = ref items[i];
            if (!sprite.Bounds.Intersects(area)) continue;
            if (sprite.Clip != clip)
            {
                if (begun) batch.End();
                clip = sprite.Clip;
                var cut = Rectangle.Intersect(clip, area);
                if (cut.Width <= 0 || cut.Height <= 0)
                {
                    begun = false;
                    continue;
                }
                device.ScissorRectangle = cut;
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissorState);
                begun = true;
            }
            if (!begun) continue;
            sprite.Draw(batch);
        }
        if (begun) batch.End();
    }

    // Drawn over everything, a little outside the control, so neither the control nor a clip can hide it.
    private void DrawFocusRing(SceneObject node)
    {
        var r = Map(node.Rect.ScreenRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        float unit = Math.Max(1, node.Rect.World.Sx * outScale);
        float gap = FocusManager.RingGap * unit, outer = FocusManager.RingWidth * unit;
        var ring = new RectF(r.X - gap - outer, r.Y - gap - outer, r.Width + 2 * (gap + outer), r.Height + 2 * (gap + outer));
        // A control at the window's edge keeps its whole ring inside the window.
        var screen = clipStack[0];
        ring = ring.Intersect(new RectF(screen.X, screen.Y, screen.Width, screen.Height));
        DrawRoundedRect(ring, 8 * unit, outer, palette.Map(FocusManager.RingOuter).ToXna());
        var inner = new RectF(ring.X + outer, ring.Y + outer, ring.Width - 2 * outer, ring.Height - 2 * outer);
        DrawRoundedRect(inner, 6 * unit, Math.Max(1, unit), palette.Map(FocusManager.RingInner).ToXna());
    }

    private void DrawNode(SceneObject node)
    {
        var comps = node.Components;
        Button? button = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b) { button = b; break; }
        var tint = button?.CurrentTint ?? PColor.White;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (priming)
            {
                if (c is TextLabel label) DrawLabel(node, label, tint);
                else if (c is Image image) DrawImage(node, image, tint);
            }
            else if (drawers.TryGetValue(c.GetType(), out var draw)) draw(node, c, tint);
            clips |= c is IClipsChildren;
        }
        bool clipped = clips && PushClip(node.Rect.ScreenRect);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !OutsideViewport(children[i])) DrawNode(children[i]);
        if (clipped) PopClip();
    }

    // Inside a scroll view, an item wholly outside the viewport is skipped with everything under it: a long list
    // costs what its visible part costs, and its hidden pictures are never loaded. Empty rectangles are kept, as
    // their children may lie anywhere.
    private bool OutsideViewport(SceneObject node)
    {
        if (clipDepth == 0) return false;
        var r = Map(node.Rect.ScreenRect);
        if (r.Width <= 0 || r.Height <= 0) return false;
        var clip = clipStack[clipDepth];
        return r.Right <= clip.Left || r.X >= clip.Right || r.Bottom <= clip.Top || r.Y >= clip.Bottom;
    }

    private bool PushClip(RectF screenRect)
    {
        if (clipDepth + 1 >= clipStack.Length) return false;
        var r = Snap(Map(screenRect));
        clipStack[++clipDepth] = Rectangle.Intersect(clipStack[clipDepth - 1], r);
        return true;
    }

    private void PopClip() => clipDepth--;

    private RectF Map(RectF r) => new(outX + r.X * outScale, outY + r.Y * outScale, r.Width * outScale, r.Height * outScale);

    private static Rectangle Snap(RectF r)
    {
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y), x1 = (int)MathF.Round(r.Right), y1 = (int)MathF.Round(r.Bottom);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // A shape under a pixel thick (a divider in a window drawn below one pixel per unit) keeps one pixel instead of
    // vanishing where both its edges round to the same pixel.
    private static Rectangle SnapShape(RectF r)
    {
        var px = Snap(r);
        if (r.Width > 0 && px.Width == 0) px.Width = 1;
        if (r.Height > 0 && px.Height == 0) px.Height = 1;
        return px;
    }

    private void DrawImage(SceneObject node, Image image, PColor tint)
    {
        var color = palette.Map(image.Color).Multiply(tint);
        if (color.a <= 0) return;
        var picture = palette.Map(image.Picture);
        var rect = Map(image.DrawRect(node.Rect.ScreenRect));
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float unit = node.Rect.World.Sx * outScale;
        switch (picture?.Kind)
        {
            case null:
            case PictureKind.Shape:
                float radius = Math.Max(image.CornerRadius, picture?.CornerRadius ?? 0) * unit;
                DrawRoundedRect(rect, radius, image.Outline * unit, color.ToXna());
                break;
            case PictureKind.File when priming:
                break;
            case PictureKind.File:
                var texture = pictures.Get(picture, rect.Width, rect.Height, now);
                if (texture is not null) DrawStretched(texture, rect, color.ToXna());
                break;
            case PictureKind.Glyph:
                DrawGlyph(picture.Glyph, rect, color.ToXna());
                break;
        }
    }

    /// <summary>A filled (outline 0) or outlined rounded rectangle in output pixels.</summary>
    internal void DrawRoundedRect(RectF rect, float radius, float outline, XnaColor color)
    {
        var px = SnapShape(rect);
        if (px.Width <= 0 || px.Height <= 0) return;
        int r = (int)MathF.Round(Math.Min(radius, Math.Min(px.Width, px.Height) / 2f));
        int o = outline > 0 ? Math.Max(1, (int)MathF.Round(outline)) : 0;
        if (r <= 0 && o == 0)
        {
            if (!priming) sprites.Add(new Sprite(shapes.Pixel, px, null, color, clipStack[clipDepth]));
            return;
        }
        var tex = shapes.RoundedRect(r, o);
        if (priming) return;
        int c = ShapeTextures.CornerSize(r, o);
        int cw = Math.Min(c, px.Width / 2), ch = Math.Min(c, px.Height / 2);
        int midW = px.Width - 2 * cw, midH = px.Height - 2 * ch;
        Span<int> dx = [px.X, px.X + cw, px.Right - cw], dw = [cw, midW, cw];
        Span<int> dy = [px.Y, px.Y + ch, px.Bottom - ch], dh = [ch, midH, ch];
        // Source slices: the outer part of each corner, the one middle texel, the outer part of the far corner.
        Span<int> srcX = [0, c, 2 * c + 1 - cw], srcW = [cw, 1, cw];
        Span<int> srcY = [0, c, 2 * c + 1 - ch], srcH = [ch, 1, ch];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (dw[i] <= 0 || dh[j] <= 0) continue;
                sprites.Add(new Sprite(tex, new Rectangle(dx[i], dy[j], dw[i], dh[j]), new Rectangle(srcX[i], srcY[j], srcW[i], srcH[j]), color, clipStack[clipDepth]));
            }
    }

    private void DrawStretched(Texture2D texture, RectF rect, XnaColor color) =>
        sprites.Add(new Sprite(texture, new Vector2(rect.X, rect.Y), null, color, new Vector2(rect.Width / texture.Width, rect.Height / texture.Height), clipStack[clipDepth]));

    private void Put(Texture2D texture, Vector2 position, Rectangle? source, XnaColor color, Vector2 scale) =>
        sprites.Add(new Sprite(texture, position, source, color, scale, clipStack[clipDepth]));

    private void DrawGlyph(int codePoint, RectF rect, XnaColor color)
    {
        if (!glyphStrings.TryGetValue(codePoint, out var s))
        {
            s = codePoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? char.ConvertFromUtf32(codePoint) : "?";
            glyphStrings[codePoint] = s;
        }
        float size = Math.Min(rect.Width, rect.Height);
        if (size < 1) return;
        var font = DesktopFonts.Sized(fonts.Icons, DesktopFonts.PixelSize(size), out float k);
        var scale = new Vector2(k);
        var bounds = font.TextBounds(s, Vector2.Zero, scale: scale);
        float w = bounds.X2 - bounds.X, h = bounds.Y2 - bounds.Y;
        var pos = new Vector2(rect.X + (rect.Width - w) / 2 - bounds.X, rect.Y + (rect.Height - h) / 2 - bounds.Y);
        if (priming)
        {
            font.DrawText(primer, s, Vector2.Zero, color);
            return;
        }
        font.DrawText(recorder, s, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), color, scale: scale);
    }

    private void DrawLabel(SceneObject node, TextLabel label, PColor tint)
    {
        if (label.Text.Length == 0) return;
        var color = palette.Map(label.Color).Multiply(tint);
        if (color.a <= 0) return;
        var world = node.Rect.World;
        var screen = node.Rect.ScreenRect;
        float layoutWidth = world.Sx == 0 ? 0 : screen.Width / world.Sx;
        float layoutHeight = world.Sy == 0 ? 0 : screen.Height / world.Sy;
        var layout = LayoutOf(label, layoutWidth, layoutHeight);
        var rect = Map(screen);
        float sy = world.Sy * outScale;
        float fontPx = layout.FontSize * sy;
        if (fontPx < 1) return;
        float lineH = layout.LineHeight * sy;
        float total = layout.Lines.Count * lineH;
        float top = label.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2,
        };
        var xna = color.ToXna();
        var regular = fonts.Text(fontPx, false, out float scale);
        var bold = fonts.Text(fontPx, true, out _);
        var cached = texts[label];
        // A text already placed at this size was drawn at it, so its glyphs are in the atlas.
        if (priming && cached.PlacedEm == fontPx) return;
        var placed = PlaceRuns(cached, regular, bold, fontPx, scale);
        float widest = 0;
        for (int l = 0; l < layout.Lines.Count; l++) widest = Math.Max(widest, placed.LineWidths[l]);
        // Text that overruns its box is cut half a line outside it, so a tight box (a watermark whose lines stand a
        // little proud of it) still shows whole glyphs while a runaway text cannot cover the window; only the lines
        // inside the cut are drawn at all.
        float slack = lineH / 2;
        bool clipped = (total > rect.Height + 2 * slack || widest > rect.Width + 2 * slack) &&
                       PushClip(new RectF(screen.X - slack / outScale, screen.Y - slack / outScale, screen.Width + 2 * slack / outScale, screen.Height + 2 * slack / outScale));
        var clip = clipStack[clipDepth];
        int k = 0;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            float lineTop = top + l * lineH;
            if (clipped && (lineTop + lineH < clip.Top || lineTop > clip.Bottom))
            {
                k += line.Runs.Count;
                continue;
            }
            float lineW = placed.LineWidths[l];
            float left = label.Alignment switch
            {
                TextAlign.Top or TextAlign.Center or TextAlign.Bottom => rect.X + (rect.Width - lineW) / 2,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - lineW,
                _ => rect.X,
            };
            for (int r = 0; r < line.Runs.Count; r++, k++)
            {
                var run = line.Runs[r];
                var font = run.Bold ? bold : regular;
                float y = lineTop + (lineH - font.LineHeight * scale) / 2;
                if (priming) font.DrawText(primer, run.Text, Vector2.Zero, xna);
                else font.DrawText(recorder, run.Text, new Vector2(MathF.Round(left + placed.RunX[k]), MathF.Round(y)), xna, scale: new Vector2(placed.RunScale[k] * scale, scale));
            }
        }
        if (clipped) PopClip();
    }

    // Runs sit exactly where the layout put them, so wrapping done with the measurer is what the user sees.
    // Glyph advances are whole pixels at small sizes, so a run drawn at its pixel size can come out a little wider
    // or narrower than laid out; it is squeezed (or stretched, by at most a few per cent) to its laid-out width.
    private static CachedText PlaceRuns(CachedText c, SpriteFontBase regular, SpriteFontBase bold, float emPixels, float scale)
    {
        float pixelSize = DesktopFonts.PixelSize(emPixels * DesktopFonts.LineHeightPerEm);
        if (c.PlacedAt == pixelSize && c.PlacedEm == emPixels) return c;
        var lines = c.Result.Lines;
        int runs = 0;
        for (int l = 0; l < lines.Count; l++) runs += lines[l].Runs.Count;
        if (c.RunX.Length != runs) c.RunX = new float[runs];
        if (c.RunScale.Length != runs) c.RunScale = new float[runs];
        if (c.LineWidths.Length != lines.Count) c.LineWidths = new float[lines.Count];
        float unit = emPixels / c.FontSize;
        int k = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            float end = 0;
            var list = lines[l].Runs;
            for (int r = 0; r < list.Count; r++, k++)
            {
                var run = list[r];
                float x = run.X * unit, w = run.Width * unit;
                float drawn = (run.Bold ? bold : regular).MeasureString(run.Text).X * scale;
                c.RunX[k] = x;
                c.RunScale[k] = drawn <= 0 ? 1 : Math.Clamp(w / drawn, 0.8f, 1.04f);
                end = x + Math.Min(w, drawn * c.RunScale[k]);
            }
            c.LineWidths[l] = end;
        }
        c.PlacedAt = pixelSize;
        c.PlacedEm = emPixels;
        return c;
    }

    // The label keeps its fitted lines; the placement of their runs at a pixel size is kept here.
    private TextLayoutResult LayoutOf(TextLabel label, float width, float height)
    {
        var result = label.Fit(width, height, measurer);
        if (!texts.TryGetValue(label, out var c) || !ReferenceEquals(c.Result, result)) texts[label] = new CachedText(result);
        return result;
    }

    private void DrawTextureView(SceneObject node, TextureView view, PColor tint)
    {
        var target = view.Texture;
        bool blank = target is not null && waiting.Contains(target);
        if (!blank && (target?.BackendTarget is not RenderTarget2D gpu || gpu.IsDisposed || gpu == drawingInto)) return;
        var color = palette.Map(view.Color).Multiply(tint);
        if (color.a <= 0) return;
        var rect = ShownRect(node, view, target!);
        if (blank)
        {
            DrawRoundedRect(rect, 0, 0, palette.Map(Signals.Trace.Paper.Background.ToColor()).ToXna());
            return;
        }
        if (ShrunkSize(rect, target!) is var (w, h) && shrunk.Current(view, target!, w, h) is { } copy)
            Put(copy, new Vector2(MathF.Round(rect.X), MathF.Round(rect.Y)), null, color.ToXna(), Vector2.One);
        else DrawStretched((RenderTarget2D)target!.BackendTarget!, rect, color.ToXna());
    }

    private RectF ShownRect(SceneObject node, TextureView view, RenderTarget target)
    {
        var rect = Map(node.Rect.ScreenRect);
        if (!view.PreserveAspect || target.Height <= 0) return rect;
        float ar = (float)target.Width / target.Height;
        float w = rect.Width, h = w / ar;
        if (h > rect.Height) { h = rect.Height; w = h * ar; }
        return new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    // The pixel size of the copy a view needs: none where the target is shown near its size or larger.
    private static (int W, int H)? ShrunkSize(RectF rect, RenderTarget target)
    {
        int w = (int)MathF.Round(rect.Width), h = (int)MathF.Round(rect.Height);
        if (w < 1 || h < 1) return null;
        float texelsPerPixel = Math.Max((float)target.Width / w, (float)target.Height / h);
        return texelsPerPixel > ShrunkTargets.StraightUpTo ? (w, h) : null;
    }

    private void PrepareShrunkViews(SceneObject node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not TextureView { Texture: { IsReleased: false } target } view || waiting.Contains(target)) continue;
            if (target.BackendTarget is not RenderTarget2D { IsDisposed: false } gpu || gpu == drawingInto) continue;
            if (ShrunkSize(ShownRect(node, view, target), target) is not var (w, h)) continue;
            var (draws, last) = targetDraws.TryGetValue(target, out var d) ? d : (-1, Rectangle.Empty);
            var made = shrunk.Prepare(view, target, gpu, w, h, draws, last);
            if (!made.IsEmpty && shrunk.Current(view, target, w, h) is { } copy) Changed(copy, made);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) PrepareShrunkViews(children[i]);
    }

    // Players draw the frame they show into their target whenever what they show changed. Players under hidden
    // objects wait until shown (the app shows each target on its player's own object), so nothing hidden is drawn
    // or loaded at start.
    private void UpdateVideoTargets(SceneGraph scene)
    {
        waiting.Clear();
        waitingClips.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) UpdateVideoTargets(roots[i]);
    }

    private void UpdateVideoTargets(SceneObject node)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not VideoPlayer { TargetTexture: { IsReleased: false } target, Clip: { } clip } player) continue;
            bool fresh = target.BackendTarget is RenderTarget2D { IsDisposed: false };
            if (fresh && drawnPlayers.TryGetValue(player, out var last) && last.Version == player.Version && last.Target == target) continue;
            long frame = clip.FrameCount == 0 ? 0 : Math.Clamp(player.Frame, 0, (long)Math.Min(clip.FrameCount - 1, long.MaxValue));
            // A clip still being read is drawn again once it is there (the worker wakes the loop).
            var gpu = graphics.GpuTarget(target);
            if (clips.Draw(clip, frame, gpu, wake, player.ContentView, out var changed))
            {
                drawnPlayers[player] = (player.Version, target);
                if (changed.IsEmpty) continue;
                // Copies of it for views that show it small are made again, where it changed.
                target.Version++;
                var (draws, _) = targetDraws.TryGetValue(target, out var d) ? d : (0, Rectangle.Empty);
                targetDraws[target] = (draws + 1, changed);
                Changed(gpu, changed);
            }
            else
            {
                drawnPlayers.Remove(player);
                waiting.Add(target);
                waitingClips.Add(clip);
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) UpdateVideoTargets(children[i]);
    }

    private void Changed(Texture2D texture, Rectangle part) =>
        changedTextures[texture] = changedTextures.TryGetValue(texture, out var before) ? Rectangle.Union(before, part) : part;

    public void Dispose()
    {
        pictures.Dispose();
        shrunk.Dispose();
        frame?.Dispose();
        clips.Dispose();
        shapes.Dispose();
        batch.Dispose();
        scissorState.Dispose();
    }

    /// <summary>Lists the font system's quads as the frame's sprites.</summary>
    private sealed class SpriteRecorder(MonoGameRenderer renderer) : FontStashSharp.Interfaces.IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => renderer.device;

        public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, XnaColor color, float rotation, Vector2 scale, float depth) =>
            renderer.Put(texture, pos, src, color, scale);
    }

    /// <summary>One sprite batch draw: a texture (or part of it) into a rectangle, or at a point at a scale, within a clip.</summary>
    private readonly struct Sprite
    {
        public readonly Texture2D Texture;
        public readonly Rectangle Dest;
        public readonly Rectangle? Source;
        public readonly Vector2 Position, Scale;
        public readonly XnaColor Color;
        public readonly Rectangle Clip;
        // Where it may touch pixels, within its clip.
        public readonly Rectangle Bounds;
        private readonly bool scaled;

        public Sprite(Texture2D texture, Rectangle dest, Rectangle? source, XnaColor color, Rectangle clip)
        {
            Texture = texture;
            Dest = dest;
            Source = source;
            Color = color;
            Clip = clip;
            Position = Scale = default;
            scaled = false;
            Bounds = Rectangle.Intersect(dest, clip);
        }

        public Sprite(Texture2D texture, Vector2 position, Rectangle? source, XnaColor color, Vector2 scale, Rectangle clip)
        {
            Texture = texture;
            Position = position;
            Source = source;
            Color = color;
            Scale = scale;
            Clip = clip;
            Dest = default;
            scaled = true;
            float w = (source?.Width ?? texture.Width) * scale.X, h = (source?.Height ?? texture.Height) * scale.Y;
            int x0 = (int)MathF.Floor(Math.Min(position.X, position.X + w)) - 1, y0 = (int)MathF.Floor(Math.Min(position.Y, position.Y + h)) - 1;
            int x1 = (int)MathF.Ceiling(Math.Max(position.X, position.X + w)) + 1, y1 = (int)MathF.Ceiling(Math.Max(position.Y, position.Y + h)) + 1;
            Bounds = Rectangle.Intersect(new Rectangle(x0, y0, x1 - x0, y1 - y0), clip);
        }

        public bool SameAs(in Sprite o) =>
            ReferenceEquals(Texture, o.Texture) && scaled == o.scaled && Dest == o.Dest && Source == o.Source && Position == o.Position &&
            Scale == o.Scale && Color == o.Color && Clip == o.Clip;

        // Where a part of the texture shows on the screen.
        public Rectangle Shown(Rectangle part)
        {
            var src = Source ?? new Rectangle(0, 0, Texture.Width, Texture.Height);
            var cut = Rectangle.Intersect(part, src);
            if (cut.Width <= 0 || cut.Height <= 0 || src.Width <= 0 || src.Height <= 0) return Rectangle.Empty;
            float sx, sy, ox, oy;
            if (scaled)
            {
                (sx, sy, ox, oy) = (Scale.X, Scale.Y, Position.X, Position.Y);
            }
            else
            {
                (sx, sy, ox, oy) = ((float)Dest.Width / src.Width, (float)Dest.Height / src.Height, Dest.X, Dest.Y);
            }
            int x0 = (int)MathF.Floor(ox + (cut.Left - src.Left) * sx) - 1, x1 = (int)MathF.Ceiling(ox + (cut.Right - src.Left) * sx) + 1;
            int y0 = (int)MathF.Floor(oy + (cut.Top - src.Top) * sy) - 1, y1 = (int)MathF.Ceiling(oy + (cut.Bottom - src.Top) * sy) + 1;
            return Rectangle.Intersect(new Rectangle(x0, y0, x1 - x0, y1 - y0), Bounds);
        }

        public void Draw(SpriteBatch batch)
        {
            if (!scaled)
            {
                if (Source is { } src) batch.Draw(Texture, Dest, src, Color);
                else batch.Draw(Texture, Dest, Color);
            }
            else batch.Draw(Texture, Position, Source, Color, 0, Vector2.Zero, Scale, SpriteEffects.None, 0);
        }
    }

    /// <summary>A frame's sprites in drawing order; the storage is kept from frame to frame.</summary>
    private sealed class SpriteList
    {
        public Sprite[] Items = new Sprite[1024];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in Sprite sprite)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = sprite;
        }
    }

    /// <summary>Takes the font system's quads and draws none of them.</summary>
    private sealed class GlyphPrimer(GraphicsDevice device) : FontStashSharp.Interfaces.IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, XnaColor color, float rotation, Vector2 scale, float depth) { }
    }

    private sealed record CachedText(TextLayoutResult Result)
    {
        public float FontSize => Result.FontSize;
        public float PlacedAt { get; set; } = -1;
        public float PlacedEm { get; set; } = -1;
        public float[] RunX { get; set; } = [];
        public float[] RunScale { get; set; } = [];
        public float[] LineWidths { get; set; } = [];
    }
}
