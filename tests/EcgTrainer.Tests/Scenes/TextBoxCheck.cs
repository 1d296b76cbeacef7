using System.Text;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Tests.Scenes;

/// <summary>
/// Finds text that a user would see broken: lines wider or taller than their label, a label outside its card or
/// the window, and a line break inside a word (anywhere but at a space, a line break or after a hyphen).
/// </summary>
internal static class TextBoxCheck
{
    private const float Slack = 0.5f;

    public static IEnumerable<string> Faults(SceneGraph scene, RectF window, ITextMeasurer measurer)
    {
        foreach (var root in scene.Roots)
        {
            if (!root.ActiveSelf) continue;
            foreach (var node in root.SelfAndDescendants())
            {
                if (!node.ActiveInHierarchy || node.GetComponent<TextLabel>() is not { } label) continue;
                if (label.Text.Length == 0 || label.Color.a <= 0) continue;
                foreach (var fault in Faults(node, label, window, measurer)) yield return $"{node.Path} \"{Short(label.Text)}\": {fault}";
            }
        }
    }

    private static IEnumerable<string> Faults(SceneObject node, TextLabel label, RectF window, ITextMeasurer measurer)
    {
        var world = node.Rect.World;
        var screen = node.Rect.ScreenRect;
        float width = screen.Width / world.Sx, height = screen.Height / world.Sy;
        var layout = label.Fit(width, height, measurer);
        if (layout.Width > width + Slack) yield return $"a line is {layout.Width:0.#} wide in {width:0.#}";
        if (!label.FitHeight && layout.Height > height + Slack) yield return $"{layout.Lines.Count} lines are {layout.Height:0.#} high in {height:0.#}";
        if (BrokenWord(label.Text, layout) is { } word) yield return $"\"{word}\" is broken inside";

        var clip = ClipOf(node);
        var bounds = clip?.Rect.ScreenRect ?? window;
        // Text scrolled out of its viewport is clipped; only what shows must lie inside.
        bool inView = clip is null || (screen.Bottom > bounds.Y && screen.Y < bounds.Bottom);
        if (inView && !Inside(screen, clip is null ? bounds : new RectF(bounds.X, screen.Y, bounds.Width, screen.Height)))
            yield return $"its box {R(screen)} leaves {(clip is null ? "the window" : "its scroll view")} {R(bounds)}";
        if (CardOf(node) is { } card && clip is null && !Inside(screen, card.Rect.ScreenRect))
            yield return $"its box {R(screen)} leaves its card {card.Name} {R(card.Rect.ScreenRect)}";
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static SceneObject? ClipOf(SceneObject node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<ScrollView>() is not null) return n;
        return null;
    }

    // The nearest painted shape behind the label: a card, a button, a bar (pictures such as icons do not count).
    private static SceneObject? CardOf(SceneObject node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<Image>() is { Picture: null } image && image.Color.a > 0) return n;
        return null;
    }

    /// <summary>The word a line break falls inside, or null when every break is at a space, a tag or after a hyphen.</summary>
    public static string? BrokenWord(string rich, TextLayoutResult layout)
    {
        var plain = Plain(rich);
        int pos = 0;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            foreach (var run in layout.Lines[l].Runs)
            {
                while (pos < plain.Length && char.IsWhiteSpace(plain[pos])) pos++;
                if (string.CompareOrdinal(plain, pos, run.Text, 0, run.Text.Length) != 0) return $"(text lost at \"{run.Text}\")";
                pos += run.Text.Length;
            }
            bool last = l == layout.Lines.Count - 1;
            if (!last && pos > 0 && pos < plain.Length && !char.IsWhiteSpace(plain[pos]) && plain[pos - 1] != '-')
                return WordAt(plain, pos);
        }
        return null;
    }

    private static string Plain(string rich)
    {
        var s = new StringBuilder(rich);
        foreach (var br in new[] { "<br />", "<br/>", "<br>" }) s.Replace(br, "\n");
        s.Replace("<b>", "").Replace("</b>", "");
        return s.ToString();
    }

    private static string WordAt(string plain, int pos)
    {
        int a = pos, b = pos;
        while (a > 0 && !char.IsWhiteSpace(plain[a - 1])) a--;
        while (b < plain.Length && !char.IsWhiteSpace(plain[b])) b++;
        return plain[a..pos] + "/" + plain[pos..b];
    }

    private static string R(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static string Short(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
