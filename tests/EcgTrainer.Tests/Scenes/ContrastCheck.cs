using System.Numerics;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Scenes;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Scenes;

/// <summary>
/// WCAG 2 contrast of what a screen shows, composed as the renderer draws it: shapes in tree order over the
/// camera's background, through the palette and the buttons' tints, clipped by their scroll views, and a video as
/// its paper and its heavy grid lines. Every shown text is measured against the colours under its lines; icons,
/// progress knobs and the focus ring (round every stop Tab reaches) against what lies next to them.
/// </summary>
internal static class ContrastCheck
{
    /// <summary>One colour pair: where, what, the ratio found and the ratio the rule asks for.</summary>
    public sealed record Pair(string Path, string What, Color Fore, Color Back, double Ratio, double Needed)
    {
        public bool Fails => Ratio < Needed - 1e-6;

        public override string ToString() => $"{Path} {What}: {Hex(Fore)} on {Hex(Back)} {Ratio:0.00}:1 (needs {Needed})";
    }

    /// <summary>What the rules ask: text, large text (WCAG's 18 pt, or 14 pt bold) and non-text.</summary>
    /// <param name="Outlines">Whether the outline pictures of list entries and tiles are held to the non-text ratio too
    /// (the normal theme marks them by their texts and pictures and keeps the outline faint).</param>
    public sealed record Rule(double Text, double LargeText, double NonText, bool Outlines = false)
    {
        public static readonly Rule AA = new(4.5, 3, 3);
        public static readonly Rule AAA = new(7, 4.5, 3, Outlines: true);
    }

    // A layout unit is a CSS pixel at the reference window: 18 pt is 24 px, 14 pt 18.67 px.
    public const float LargeSize = 24, LargeBoldSize = 18.66f;

    public static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Straight-alpha <paramref name="top"/> blended over an opaque colour, as the sprite batch blends.</summary>
    public static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a));

    // Color as drawn (through its button's tint), Plain without the tint of the pointer over or on it.
    private sealed record Drawn(SceneObject Node, Graphic Graphic, RectF Rect, RectF Clip, Color Color, bool Inactive, Color Plain);

    public static List<Pair> Check(Engine engine, SceneGraph scene, RectF window, ITextMeasurer measurer, Rule rule)
    {
        var palette = engine.Palette;
        var camera = engine.Cameras.FirstOrDefault(c => c.Target is null && c.Owner.ActiveInHierarchy);
        var screen = palette.Map(camera?.Background ?? Color.White) with { a = 1 };
        var paper = new[] { palette.Map(Theme.Paper), palette.Map(Theme.PaperMajorGrid) };
        var drawn = new List<Drawn>();
        foreach (var root in scene.Roots)
            if (root.ActiveSelf) Collect(root, window, palette, inactive: false, drawn);

        Color[] Under(int index, Vector2 p)
        {
            var backs = new Color[paper.Length];
            for (int k = 0; k < backs.Length; k++) backs[k] = screen;
            for (int j = 0; j < index; j++)
            {
                var d = drawn[j];
                if (!d.Clip.Contains(p) || !d.Rect.Contains(p)) continue;
                if (d.Graphic is Image { Picture: { Kind: PictureKind.File } file })
                {
                    var pixel = PictureAt(palette.Map(file), d.Rect, p).Multiply(d.Color);
                    for (int k = 0; k < backs.Length; k++) backs[k] = Over(pixel, backs[k]);
                    continue;
                }
                if (!Covers(d, p)) continue;
                for (int k = 0; k < backs.Length; k++)
                    backs[k] = d.Graphic is TextureView ? paper[k] : Over(d.Color, backs[k]);
            }
            return backs;
        }

        var pairs = new List<Pair>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            if (d.Inactive) continue;
            if (d.Graphic is TextLabel label)
            {
                if (label.Text.Length == 0 || Decoration(label.Color)) continue;
                var (points, large) = TextPoints(d, label, measurer);
                if (points.Count == 0) continue;
                double needed = large ? rule.LargeText : rule.Text;
                pairs.Add(Worst(d, $"\"{Short(label.Text)}\"", points.Select(p => Under(i, p)), needed));
            }
            else if (d.Graphic is Image { Picture.Kind: PictureKind.Glyph } icon && !Decoration(icon.Color))
                pairs.Add(Worst(d, $"icon {icon.Picture!.Name}", Around(d.Rect, 0.5f, d.Clip).Select(p => Under(i, p)), rule.NonText));
            else if (d.Graphic is Image && d.Node.GetComponent<ProgressKnob>() is not null)
                pairs.Add(Worst(d, "knob", Around(d.Rect, 1, d.Clip).Where(p => Math.Abs(p.Y - d.Rect.Center.Y) > d.Rect.Height / 3).Select(p => Under(i, p)), rule.NonText));
            else if (rule.Outlines && d.Graphic is Image { Picture: { Kind: PictureKind.File } outlined } && Outlines(d))
                pairs.Add(Outline(d, palette.Map(outlined), p => Under(i, p), rule.NonText));
        }

        pairs.AddRange(ChosenMarks(drawn, palette, (i, p) => Under(i, p)[0], paper[0], rule.NonText));

        // The ring is drawn over everything, round the stop a little outside it. It has two colours, a dark ring round
        // a light line, so that one of them stands out from whatever lies round it.
        var ring = palette.Map(FocusManager.RingOuter);
        var line = palette.Map(FocusManager.RingInner);
        foreach (var stop in engine.Focus.TabStops())
        {
            var r = stop.Rect.ScreenRect;
            float unit = Math.Max(1, stop.Rect.World.Sx), grow = (FocusManager.RingGap + FocusManager.RingWidth) * unit;
            var outer = new RectF(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow).Intersect(window);
            var outside = Around(outer, -1.5f, window).ToList();
            if (outside.Count == 0) continue;
            Pair? worst = null;
            foreach (var p in outside)
            {
                var back = Under(drawn.Count, p)[0];
                var best = Ratio(ring, back) >= Ratio(line, back) ? ring : line;
                if (worst is null || Ratio(best, back) < worst.Ratio) worst = new Pair(stop.Path, "focus ring", best, back, Ratio(best, back), rule.NonText);
            }
            pairs.Add(worst!);
        }
        return pairs;
    }

    /// <summary>
    /// A list's entries are clones of one template: buttons of one name and size under one parent, or of one kind (the
    /// name before its first '_', as "Tab_home" and "Tab_about" are tabs). An entry drawn unlike the rest shows a state
    /// (the chosen title, the recording playing, the current tab, the language in use), so it must differ from them by
    /// the non-text ratio somewhere on a line across it or down it, where the others all look alike (not on their
    /// pictures and texts), or carry an icon of its own where the others share one (whose contrast is checked as every
    /// icon's; where each entry has its own icon, as tabs do, a changed icon is no mark). The pointer's tints are left out.
    /// </summary>
    private static IEnumerable<Pair> ChosenMarks(List<Drawn> drawn, Palette palette, Func<int, Vector2, Color> under, Color paper, double needed)
    {
        var items = new Dictionary<SceneObject, List<int>>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var entry = drawn[i].Node;
            while (entry is not null && entry.GetComponent<Button>() is null) entry = entry.Parent;
            if (entry?.Parent is null) continue;
            if (!items.TryGetValue(entry, out var list)) items[entry] = list = [];
            list.Add(i);
        }
        var groups = items
            .Where(e => e.Value.All(i => !drawn[i].Inactive) && e.Value.All(i => Inside(drawn[i].Clip, e.Key.Rect.ScreenRect)))
            .GroupBy(e => (e.Key.Parent, Kind: e.Key.Name.Split('_')[0], Size: (MathF.Round(e.Key.Rect.ScreenRect.Width), MathF.Round(e.Key.Rect.ScreenRect.Height))))
            .Where(g => g.Count() >= 3);
        foreach (var group in groups)
        {
            var entries = group.ToList();
            var size = entries[0].Key.Rect.ScreenRect;
            var offsets = new List<Vector2>();
            for (float x = 0.5f; x < size.Width; x++) offsets.Add(new Vector2(x, size.Height / 2));
            for (float y = 0.5f; y < size.Height; y++) offsets.Add(new Vector2(size.Width / 2, y));
            // A picture that differs from entry to entry (an ECG's print) is content, not part of the face.
            var slots = entries.SelectMany(e => e.Value.Where(i => drawn[i].Graphic is Image { Picture.Kind: PictureKind.File })
                .Select(i => (Slot: Slot(e.Key, i, drawn), Picture: ((Image)drawn[i].Graphic).Picture!.Name)));
            var content = slots.GroupBy(s => s.Slot).Where(g => g.GroupBy(s => s.Picture).Max(p => p.Count()) * 2 <= entries.Count)
                .Select(g => g.Key).ToHashSet();
            var faces = entries.Select(e =>
            {
                var own = e.Value.Where(i => !content.Contains(Slot(e.Key, i, drawn))).ToList();
                var origin = new Vector2(e.Key.Rect.ScreenRect.X, e.Key.Rect.ScreenRect.Y);
                return offsets.Select(o => Face(drawn, e.Value[0], own, origin + o, palette, under, paper)).ToArray();
            }).ToList();
            var icons = entries.Select(e => string.Join(" ", e.Value.Select(i => drawn[i].Graphic).OfType<Image>()
                .Where(g => g.Picture?.Kind == PictureKind.Glyph).Select(g => g.Picture!.Name))).ToList();
            var usualIcons = icons.GroupBy(n => n).MaxBy(g => g.Count())!;
            bool iconsAlike = usualIcons.Count() * 2 > icons.Count;
            var usual = new Color?[offsets.Count];
            for (int k = 0; k < offsets.Count; k++)
            {
                var most = faces.GroupBy(f => Hex(f[k])).MaxBy(g => g.Count())!;
                if (most.Count() * 2 > faces.Count) usual[k] = most.First()[k];
            }
            for (int e = 0; e < entries.Count; e++)
            {
                Pair? mark = null;
                for (int k = 0; k < offsets.Count; k++)
                {
                    if (usual[k] is not { } back || Hex(faces[e][k]) == Hex(back)) continue;
                    double ratio = Ratio(faces[e][k], back);
                    if (mark is null || ratio > mark.Ratio) mark = new Pair(entries[e].Key.Path, "chosen mark", faces[e][k], back, ratio, needed);
                }
                if (mark is not null && (!iconsAlike || icons[e] == usualIcons.Key)) yield return mark;
            }
        }
    }

    // Within half a pixel: an entry scrolled into view lies flush with its list's edge.
    private static bool Inside(RectF outer, RectF r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    // Where a drawn graphic sits in its entry: the path below the entry and which of the node's graphics it is.
    private static string Slot(SceneObject entry, int index, List<Drawn> drawn)
    {
        var node = drawn[index].Node;
        int nth = 0;
        for (int j = index - 1; j >= 0 && drawn[j].Node == node; j--) nth++;
        return node.Path[entry.Path.Length..] + "#" + nth;
    }

    // What an entry's own shapes and pictures make of point p over what lies under the entry (drawn before index first).
    private static Color Face(List<Drawn> drawn, int first, List<int> own, Vector2 p, Palette palette, Func<int, Vector2, Color> under, Color paper)
    {
        var color = under(first, p);
        foreach (int i in own)
        {
            var d = drawn[i];
            if (d.Graphic is Image { Picture: { Kind: PictureKind.File } file } && d.Rect.Contains(p))
                color = Over(PictureAt(palette.Map(file), d.Rect, p).Multiply(d.Plain), color);
            else if (Covers(d, p)) color = d.Graphic is TextureView ? paper : Over(d.Plain, color);
        }
        return color;
    }

    // A file picture that is a control's face: it fills the control (pictures shown on a tile lie inside it).
    private static bool Outlines(Drawn d)
    {
        var control = d.Node.GetComponent<Button>() is not null ? d.Node : d.Node.Parent is { } parent && parent.GetComponent<Button>() is not null ? parent : null;
        return control is not null && control.Rect.ScreenRect == d.Rect;
    }

    // The outline's colour (the first solid pixel in from the middle of each side) against what lies just outside it.
    private static Pair Outline(Drawn d, Picture picture, Func<Vector2, Color[]> under, double needed)
    {
        PngPixels pixels;
        lock (Pictures)
            if (!Pictures.TryGetValue(picture.FilePath!, out pixels!)) Pictures[picture.FilePath!] = pixels = PngPixels.Read(picture.FilePath!);
        int w = pixels.Width, h = pixels.Height;
        var sides = new (int X, int Y, int Dx, int Dy, Vector2 Outside)[]
        {
            (w / 2, 0, 0, 1, new Vector2(d.Rect.Center.X, d.Rect.Y - 1.5f)),
            (w / 2, h - 1, 0, -1, new Vector2(d.Rect.Center.X, d.Rect.Bottom + 1.5f)),
            (0, h / 2, 1, 0, new Vector2(d.Rect.X - 1.5f, d.Rect.Center.Y)),
            (w - 1, h / 2, -1, 0, new Vector2(d.Rect.Right + 1.5f, d.Rect.Center.Y)),
        };
        Pair? worst = null;
        foreach (var (x0, y0, dx, dy, outside) in sides)
        {
            if (!d.Clip.Contains(outside)) continue;
            var edge = pixels.At(x0, y0);
            for (int k = 0; edge.a < 0.99f && k < Math.Max(w, h) / 2; k++) edge = pixels.At(x0 + dx * k, y0 + dy * k);
            foreach (var back in under(outside))
            {
                var fore = Over(edge.Multiply(d.Color), back);
                double ratio = Ratio(fore, back);
                if (worst is null || ratio < worst.Ratio) worst = new Pair(d.Node.Path, $"outline {picture.Name}", fore, back, ratio, needed);
            }
        }
        return worst ?? new Pair(d.Node.Path, $"outline {picture.Name}", d.Color, d.Color, 21, needed);
    }

    // The faint section names and marks (the theme's watermark shades) repeat what the title bar says.
    private static bool Decoration(Color c) => c.WithAlpha(1) == Theme.Disabled && c.a <= Theme.Watermark.a;

    private static Pair Worst(Drawn d, string what, IEnumerable<Color[]> backs, double needed)
    {
        Pair? worst = null;
        foreach (var set in backs)
            foreach (var back in set)
            {
                var fore = Over(d.Color, back);
                double ratio = Ratio(fore, back);
                if (worst is null || ratio < worst.Ratio) worst = new Pair(d.Node.Path, what, fore, back, ratio, needed);
            }
        return worst ?? new Pair(d.Node.Path, what, d.Color, d.Color, 21, needed);
    }

    private static void Collect(SceneObject node, RectF clip, Palette palette, bool inactive, List<Drawn> drawn)
    {
        var button = node.GetComponent<Button>();
        var tint = button?.CurrentTint ?? Color.White;
        // A control that cannot be used is exempt, with everything on it.
        inactive |= button is { Interactable: false };
        var rect = node.Rect.ScreenRect;
        bool clips = false;
        foreach (var c in node.Components)
        {
            clips |= c is IClipsChildren;
            if (c is not Graphic g || c is not (Image or TextLabel or TextureView)) continue;
            var color = palette.Map(g.Color).Multiply(tint);
            if (color.a <= 0.01f) continue;
            // Drawn at a fifth of its strength: the app's look of a control that does nothing on this screen.
            bool dimmed = g.Color.a <= 0.2f && g is Image { Picture.Kind: PictureKind.Glyph };
            var at = g switch
            {
                Image image => image.DrawRect(rect),
                TextureView view => Fitted(view, rect),
                _ => rect,
            };
            drawn.Add(new Drawn(node, g, at, clip, color, inactive || dimmed, palette.Map(g.Color)));
        }
        if (clips) clip = clip.Intersect(rect);
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf) continue;
            var r = child.Rect.ScreenRect;
            // Scroll views skip what lies wholly outside them, with everything under it.
            if (r.Width > 0 && r.Height > 0 && (r.Right <= clip.X || r.X >= clip.Right || r.Bottom <= clip.Y || r.Y >= clip.Bottom)) continue;
            Collect(child, clip, palette, inactive, drawn);
        }
    }

    private static RectF Fitted(TextureView view, RectF rect)
    {
        if (!view.PreserveAspect || view.Texture is not { Width: > 0, Height: > 0 } t) return rect;
        float ar = (float)t.Width / t.Height, w = rect.Width, h = w / ar;
        if (h > rect.Height) { h = rect.Height; w = h * ar; }
        return new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    // Whether a drawn graphic paints point p: a rounded rectangle filled or outlined; texts and icons paint no background.
    private static bool Covers(Drawn d, Vector2 p)
    {
        if (!d.Rect.Contains(p)) return false;
        switch (d.Graphic)
        {
            case TextureView: return true;
            case Image image when image.Picture is null || image.Picture.Kind == PictureKind.Shape:
                float unit = d.Node.Rect.World.Sx;
                float radius = Math.Min(Math.Max(image.CornerRadius, image.Picture?.CornerRadius ?? 0) * unit, Math.Min(d.Rect.Width, d.Rect.Height) / 2);
                if (!InRounded(d.Rect, radius, p)) return false;
                if (image.Outline <= 0) return true;
                float o = Math.Max(1, image.Outline * unit);
                var inner = new RectF(d.Rect.X + o, d.Rect.Y + o, d.Rect.Width - 2 * o, d.Rect.Height - 2 * o);
                return inner.Width <= 0 || inner.Height <= 0 || !InRounded(inner, Math.Max(0, radius - o), p);
            default: return false;
        }
    }

    private static readonly Dictionary<string, PngPixels> Pictures = [];

    // The picture's pixel under p, the picture stretched over its rectangle as it is drawn.
    private static Color PictureAt(Picture picture, RectF rect, Vector2 p)
    {
        PngPixels pixels;
        lock (Pictures)
            if (!Pictures.TryGetValue(picture.FilePath!, out pixels!)) Pictures[picture.FilePath!] = pixels = PngPixels.Read(picture.FilePath!);
        return pixels.At((int)((p.X - rect.X) / rect.Width * pixels.Width), (int)((p.Y - rect.Y) / rect.Height * pixels.Height));
    }

    private static bool InRounded(RectF r, float radius, Vector2 p)
    {
        if (!r.Contains(p)) return false;
        if (radius <= 0) return true;
        float cx = Math.Min(Math.Max(p.X, r.X + radius), r.Right - radius), cy = Math.Min(Math.Max(p.Y, r.Y + radius), r.Bottom - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }

    // Points across the middle of each laid-out line (where the glyphs are), inside the label's clip and the window.
    private static (List<Vector2> Points, bool Large) TextPoints(Drawn d, TextLabel label, ITextMeasurer measurer)
    {
        var world = d.Node.Rect.World;
        var screen = d.Rect;
        var points = new List<Vector2>();
        if (world.Sx <= 0 || world.Sy <= 0) return (points, false);
        var layout = label.Fit(screen.Width / world.Sx, screen.Height / world.Sy, measurer);
        bool bold = label.Bold || layout.Lines.All(l => l.Runs.All(r => r.Bold));
        bool large = layout.FontSize >= LargeSize || (bold && layout.FontSize >= LargeBoldSize);
        float lineH = layout.LineHeight * world.Sy, total = layout.Lines.Count * lineH;
        float top = label.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => screen.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => screen.Bottom - total,
            _ => screen.Y + (screen.Height - total) / 2,
        };
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            float w = layout.Lines[l].Width * world.Sx;
            if (w <= 0) continue;
            float left = label.Alignment switch
            {
                TextAlign.Top or TextAlign.Center or TextAlign.Bottom => screen.X + (screen.Width - w) / 2,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => screen.Right - w,
                _ => screen.X,
            };
            float y0 = top + l * lineH;
            foreach (float fy in (ReadOnlySpan<float>)[0.3f, 0.5f, 0.7f])
                for (int k = 0; k <= 8; k++)
                {
                    var p = new Vector2(left + w * (0.02f + 0.96f * k / 8), y0 + lineH * fy);
                    if (d.Clip.Contains(p)) points.Add(p);
                }
        }
        return (points, large);
    }

    // Points round a rectangle, inset by <paramref name="inset"/> pixels (negative: outside it).
    private static IEnumerable<Vector2> Around(RectF r, float inset, RectF clip)
    {
        for (int k = 0; k <= 4; k++)
        {
            float fx = r.X + inset + (r.Width - 2 * inset) * k / 4, fy = r.Y + inset + (r.Height - 2 * inset) * k / 4;
            foreach (var p in new[] { new Vector2(fx, r.Y + inset), new Vector2(fx, r.Bottom - inset), new Vector2(r.X + inset, fy), new Vector2(r.Right - inset, fy) })
                if (clip.Contains(p)) yield return p;
        }
    }

    public static string Hex(Color c) => $"#{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}";

    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    private static string Short(string text) => text.Length <= 30 ? text : text[..27] + "...";
}
