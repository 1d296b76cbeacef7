using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Reading;

/// <summary>
/// A one-line field typed into while it has the focus (a click or Tab gives it): the characters typed, Backspace,
/// Enter to submit. While focused it keeps the keys that would otherwise play, seek, zoom or change the section.
/// A numeric field takes digits and one decimal mark (a point or a comma) and a leading minus.
/// </summary>
public sealed class TextEntry : Component, IKeyHandler
{
    public const int MaxLength = 40;

    [SetInScene] public TextLabel? label;
    [SetInScene] public bool numeric;
    /// <summary>Shown in the secondary ink while the field is empty.</summary>
    [SetInScene(Optional = true)] public string placeholderKey = "";
    [SetInScene] public Color inkColor, placeholderColor;

    private string text = "";
    private bool shownFocused;
    private string shownText = "\0";

    public readonly HandlerList onChanged = new();
    public readonly HandlerList onSubmit = new();

    public string Text
    {
        get => text;
        set
        {
            string v = Filter(value ?? "");
            if (v == text) return;
            text = v;
            Show();
        }
    }

    /// <summary>The number typed (a comma read as a point), or null for an empty or unreadable field.</summary>
    public double? Number =>
        double.TryParse(text.Replace(',', '.'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;

    public bool HasFocus => Engine.Focus.Focused == Owner;

    protected override void OnStart()
    {
        Engine.Keyboard.Register(this, KeyboardDispatch.FocusPriority + 2);
        // The hint of an empty field is a text of the interface's language.
        Core.EcgApp_Events.current.onLanguageChanged.Add(Show);
        Show();
    }

    protected override void OnUpdate(float dt)
    {
        if (HasFocus && Engine.Input.TypedText is { Length: > 0 } typed)
        {
            string before = text;
            Text = text + typed;
            if (text != before) onChanged.Raise(this);
        }
        if (HasFocus != shownFocused || shownText != text) Show();
    }

    public bool OnKey(KeyPress press)
    {
        if (!HasFocus || press.Control) return false;
        switch (press.Key)
        {
            case Key.Backspace:
                if (text.Length > 0)
                {
                    Text = text[..^1];
                    onChanged.Raise(this);
                }
                return true;
            case Key.Enter:
                onSubmit.Raise(this);
                return true;
            // Typed characters, not shortcuts, while the field is being written in.
            case Key.Space or Key.Plus or Key.Minus or Key.R or Key.Left or Key.Right or Key.Home or Key.End or (>= Key.D1 and <= Key.D6):
                return true;
            default:
                return false;
        }
    }

    private string Filter(string value)
    {
        var sb = new System.Text.StringBuilder(Math.Min(value.Length, MaxLength));
        bool mark = false;
        foreach (char c in value)
        {
            if (sb.Length >= MaxLength) break;
            if (char.IsControl(c)) continue;
            if (numeric)
            {
                if (char.IsAsciiDigit(c)) sb.Append(c);
                else if (c == '-' && sb.Length == 0) sb.Append(c);
                else if ((c == '.' || c == ',') && !mark) { sb.Append(c); mark = true; }
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    private void Show()
    {
        shownText = text;
        shownFocused = Owner.Scene is not null && HasFocus;
        if (label is null) return;
        bool empty = text.Length == 0;
        string placeholder = empty && placeholderKey.Length > 0 ? Localization.LocalizationManager.instance?.GetLocalizedValue(placeholderKey) ?? "" : "";
        // The caret is a bar after the text; an empty field shows its hint instead.
        label.Text = (empty ? placeholder : Escape(text)) + (shownFocused ? "|" : "");
        label.Color = empty ? placeholderColor : inkColor;
    }

    // Typed angle brackets would read as markup.
    private static string Escape(string s) => s.Replace("<", "\u2039", StringComparison.Ordinal).Replace(">", "\u203A", StringComparison.Ordinal);
}
