using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace EcgTrainer.Platform.Services;

/// <summary>The text and icon font files as read and checked, with what was wrong with them.</summary>
public sealed record FontSet(byte[] Regular, byte[] Bold, byte[] Icons, IReadOnlyList<string> Problems);

/// <summary>
/// Reads the fonts once per assets folder for the measurer and the drawing fonts alike, so both use the same faces.
/// The TrueType reader trusts the file it is given (a damaged one crashes the process), so each file is checked first:
/// its table directory, the tables the reader needs, and every table's checksum. A damaged text face takes the other
/// one's place, then a system font; damaged icons draw as blanks (a text font has none of their glyphs).
/// </summary>
public static class FontFiles
{
    public const string RegularFile = "fonts/NotoSans-Regular.ttf";
    public const string BoldFile = "fonts/NotoSans-Bold.ttf";
    public const string IconFile = "icons/MaterialDesignIcons.ttf";

    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] NeededTables = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    private static readonly ConcurrentDictionary<string, Lazy<FontSet>> Loaded = new(StringComparer.Ordinal);

    /// <summary>The fonts of an assets folder; throws <see cref="FileNotFoundException"/> naming the files if no text font can be used at all.</summary>
    public static FontSet Load(string assetsFolder) =>
        Loaded.GetOrAdd(Path.GetFullPath(assetsFolder), folder => new Lazy<FontSet>(() => Read(folder, SystemFonts))).Value;

    /// <summary>The fonts of an assets folder read afresh, with the system fonts to try in turn if neither text font can be used.</summary>
    public static FontSet Read(string folder, IReadOnlyList<string> systemFonts)
    {
        var problems = new List<string>();
        var regularPath = Path.Combine(folder, RegularFile);
        var boldPath = Path.Combine(folder, BoldFile);
        var regularProblem = Problem(regularPath, out var regularBytes);
        var boldProblem = Problem(boldPath, out var boldBytes);
        byte[]? regular = regularProblem is null ? regularBytes : null, bold = boldProblem is null ? boldBytes : null;
        bool neither = regular is null && bold is null;
        if (regularProblem is not null) problems.Add($"Font {regularPath} cannot be used ({regularProblem}){(neither ? "" : "; the bold font stands in")}");
        if (boldProblem is not null) problems.Add($"Font {boldPath} cannot be used ({boldProblem}){(neither ? "" : "; the regular font stands in")}");
        if (neither)
        {
            foreach (var path in systemFonts)
            {
                if (!File.Exists(path) || Problem(path, out var bytes) is not null) continue;
                regular = bold = bytes;
                problems.Add($"Text is drawn with the system font {path}");
                break;
            }
            if (regular is null)
                throw new FileNotFoundException($"No text font can be used: {string.Join("; ", problems)}; and no system font was found", regularPath);
        }
        regular ??= bold!;
        bold ??= regular;
        var iconsPath = Path.Combine(folder, IconFile);
        var iconsProblem = Problem(iconsPath, out var icons);
        if (iconsProblem is not null)
        {
            problems.Add($"Font {iconsPath} cannot be used ({iconsProblem}); icons are left blank");
            icons = regular;
        }
        return new FontSet(regular, bold, icons, problems);
    }

    /// <summary>Why the file cannot be handed to the TrueType reader, or null with its bytes.</summary>
    public static string? Problem(string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            if (BoundedFile.LengthOf(path) > 64 << 20) return "it is far larger than a font";
            bytes = BoundedFile.ReadAll(path, 64 << 20);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        return Problem(bytes);
    }

    /// <summary>Why the bytes are no sound TrueType font, or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return font.Length == 0 ? "the file is empty" : "the file is too short";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565)) return "it is no TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16L * tables > font.Length) return "its table directory is cut off";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            uint sum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length) return $"its table '{tag}' lies beyond the end of the file (cut off?)";
            var table = font.Slice((int)offset, (int)length);
            if (tag == "head" && (length < 54 || BinaryPrimitives.ReadUInt32BigEndian(table[12..]) != 0x5F0F3CF5)) return "its 'head' table is damaged";
            if (Checksum(table, skipAdjustment: tag == "head") != sum) return $"its table '{tag}' is damaged (checksum)";
            found.Add(tag);
        }
        foreach (var t in NeededTables)
            if (!found.Contains(t)) return $"it lacks the table '{t}'";
        return null;
    }

    // The table's big-endian 32-bit words summed, the last one padded with zeros; 'head' leaves out its own adjustment field.
    private static uint Checksum(ReadOnlySpan<byte> table, bool skipAdjustment)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (!(skipAdjustment && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }
}
