/*
 * Gives the scene builders named glyph numbers to pass to AppAssets.Icon, which makes one picture
 * per number and shares it between the images that show it.
 */
namespace EcgTrainer.Scenes;

/// <summary>Code points of the Material Design Icons font (assets/icons, @mdi/font 7.4.47) that the app uses.</summary>
public static class Icons
{
    /// <summary>
    /// The values are int because they lie above U+FFFF, beyond a single char: 0xF02DC takes the
    /// surrogate pair DB80 DEDC in UTF-16.
    /// </summary>
    public const int Home = 0xF02DC;
    public const int HeartPulse = 0xF05F6;
    public const int School = 0xF0474;
    public const int HeartBroken = 0xF02D4;
    public const int Translate = 0xF05CA;
    public const int Information = 0xF02FC;
    public const int Menu = 0xF035C;
    public const int Play = 0xF040A;
    public const int Pause = 0xF03E4;
    public const int Close = 0xF0156;
    public const int ChevronUp = 0xF0143;
    public const int ChevronDown = 0xF0140;
    public const int Check = 0xF012C;
    public const int CloseThick = 0xF1398;
    public const int FileDocument = 0xF0219;
    public const int Image = 0xF02E9;
    public const int FormatListBulleted = 0xF0279;
    public const int Cart = 0xF0110;
    public const int Magnify = 0xF0349;
    /// <summary>
    /// The case list's story switch uses this with CheckboxMarked as its off and on pictures, so
    /// the two should match in size and outline.
    /// </summary>
    public const int CheckboxBlank = 0xF0131;
    public const int CheckboxMarked = 0xF0132;
    public const int MagnifyPlus = 0xF034B;
    public const int MagnifyMinus = 0xF034A;
    public const int Ruler = 0xF046D;
    public const int CursorMove = 0xF01BE;
    public const int DotsHorizontal = 0xF01D8;
    public const int MenuUp = 0xF0360;
    public const int MenuDown = 0xF035D;
    public const int Printer = 0xF042A;
    public const int Download = 0xF01DA;
    public const int ArrowRight = 0xF0054;
}
