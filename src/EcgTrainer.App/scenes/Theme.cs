using EcgTrainer.Platform.UI;

namespace EcgTrainer.Scenes;

/// <summary>Colours, sizes and type of the app, one place for both layouts.</summary>
public static class Theme
{
    public static readonly Color Accent = Color.FromHex("#C62828");
    public static readonly Color AccentDark = Color.FromHex("#8E0000");
    public static readonly Color Tint = Color.FromHex("#FFEBEE");
    public static readonly Color Ink = Color.FromHex("#1F2933");
    public static readonly Color InkSecondary = Color.FromHex("#52606D");
    public static readonly Color Disabled = Color.FromHex("#9AA5B1");
    public static readonly Color Background = Color.FromHex("#F5F7FA");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color Divider = Color.FromHex("#E4E7EB");
    public static readonly Color Right = Color.FromHex("#2E7D32");
    public static readonly Color Wrong = Color.FromHex("#C62828");
    public static readonly Color Paper = Of(Signals.Trace.Paper.Background);
    public static readonly Color OnAccent = Color.White;
    public static readonly Color Scrim = new(0.12f, 0.16f, 0.2f, 0.55f);
    /// <summary>
    /// The faint section name at the foot of the content and the quiet marks of empty panels: decoration that
    /// repeats the title bar, so it is kept faint and is not held to text contrast.
    /// </summary>
    public static readonly Color Watermark = Disabled.WithAlpha(0.45f), FaintMark = Disabled.WithAlpha(0.25f);
    /// <summary>Lows in the measurements table (highs take the accent).</summary>
    public static readonly Color Depressed = Color.FromHex("#1565C0");

    /// <summary>ECG paper as the renderer prints it: grid and trace (the paper itself is <see cref="Paper"/>).</summary>
    public static readonly Color PaperMinorGrid = Of(Signals.Trace.Paper.MinorGrid), PaperMajorGrid = Of(Signals.Trace.Paper.MajorGrid), PaperInk = Of(Signals.Trace.Paper.Ink);

    /// <summary>
    /// High contrast: the same palette in deeper shades, so every text reaches 7:1 (4.5:1 when large) and lines,
    /// icons and the focus ring 3:1 against what is next to them; the paper turns white under a black trace.
    /// White (cards, text on the accent, the tint of pictures) stays white. The outlines of list entries and picture
    /// tiles come as pictures in these shades too.
    /// </summary>
    public static readonly Palette HighContrast = new("high contrast",
    [
        (Accent, Color.FromHex("#8E0000")),
        (AccentDark, Color.FromHex("#6A0000")),
        (Ink, Color.Black),
        (InkSecondary, Color.FromHex("#1F2933")),
        (Disabled, Color.FromHex("#52606D")),
        (Divider, Color.FromHex("#6B7785")),
        (Right, Color.FromHex("#1B5E20")),
        (Depressed, Color.FromHex("#0D47A1")),
        (Scrim, Color.Black),
        (Paper, Color.White),
        (PaperMinorGrid, Color.FromHex("#F9DCD9")),
        (PaperMajorGrid, Color.FromHex("#EBA39D")),
        (PaperInk, Color.Black),
    ], pictureFolder: "high-contrast");

    private static Color Of(Signals.Trace.Rgb c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public const float Body = 18;
    public const float ListEntry = 18;
    public const float Caption = 20;
    public const float Title = 28;
    public const float SectionLabel = 40;

    public const float Grid = 8;
    public const float Radius = 12;
    public const float TouchTarget = 44;

    /// <summary>Landscape reference canvas.</summary>
    public const float HorWidth = 1280, HorHeight = 720;
    public const float HorTopBar = 64, HorTabs = 112, HorRight = 320;

    /// <summary>Narrower windows scale the whole canvas down instead (a 4:3 or square landscape window).</summary>
    public const float HorMinWidth = 1120;

    /// <summary>Portrait reference canvas (a phone's 9:16).</summary>
    public const float VerWidth = 400, VerHeight = 711;
    public const float VerTopBar = 56, VerTabBar = 64;

    /// <summary>A portrait window narrower than a phone's 9:16 scales the canvas down and makes it taller.</summary>
    public const float VerMinWidth = 400;
}
