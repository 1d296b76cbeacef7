namespace EcgTrainer.Signals.Wfdb;

/// <summary>One annotation of an MIT-format annotation file.</summary>
public sealed record WfdbAnnotation(int Sample, int Code, int SubType, int Channel, int Number, string Aux)
{
    private static readonly string[] Symbols = BuildSymbols();

    /// <summary>The annotation's mnemonic (N, V, +, ...), or "?" for codes without one.</summary>
    public string Symbol => SymbolOf(Code);

    public bool IsBeat => IsBeatCode(Code);

    /// <summary>True for the codes that mark a QRS complex: N L R a V F J A S E j / Q e f.</summary>
    public static bool IsBeatCode(int code) => code is >= 1 and <= 13 or 34 or 38;

    /// <summary>
    /// The beat symbol an event text of another format stands for (EDF+ and aECG files carry beat annotations as
    /// texts): a beat symbol itself, its description ("Normal beat", "Premature ventricular contraction"), or an MDC beat
    /// code without its prefix (<c>BEAT_NORMAL</c>); null for any other text (a rhythm, a comment).
    /// </summary>
    public static string? BeatSymbolOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string t = text.Trim();
        if (t.Length == 1 && BeatSymbols.Contains(t[0])) return t;
        foreach (var (symbol, names) in BeatNames)
            foreach (string name in names)
                if (t.Equals(name, StringComparison.OrdinalIgnoreCase)) return symbol;
        return null;
    }

    private const string BeatSymbols = "NLRaVFJASEj/Qef";

    private static readonly (string Symbol, string[] Names)[] BeatNames =
    [
        ("N", ["Normal beat", "Normal", "BEAT_NORMAL", "BEAT_N", "QRS"]),
        ("L", ["Left bundle branch block beat", "BEAT_LBBB"]),
        ("R", ["Right bundle branch block beat", "BEAT_RBBB"]),
        ("a", ["Aberrated atrial premature beat", "BEAT_ABERRANT"]),
        ("V", ["Premature ventricular contraction", "PVC", "Ventricular premature beat", "BEAT_PVC", "BEAT_V", "BEAT_VENTRICULAR"]),
        ("F", ["Fusion of ventricular and normal beat", "BEAT_FUSION"]),
        ("J", ["Nodal (junctional) premature beat", "Junctional premature beat", "BEAT_JPC"]),
        ("A", ["Atrial premature beat", "Atrial premature contraction", "APC", "PAC", "BEAT_APC", "BEAT_ATRIAL"]),
        ("S", ["Supraventricular premature or ectopic beat (atrial or nodal)", "Supraventricular premature beat", "BEAT_SVPB", "BEAT_S", "BEAT_SUPRAVENTRICULAR"]),
        ("E", ["Ventricular escape beat", "BEAT_VESC"]),
        ("j", ["Nodal (junctional) escape beat", "Junctional escape beat", "BEAT_JESC"]),
        ("/", ["Paced beat", "BEAT_PACED", "BEAT_P"]),
        ("Q", ["Unclassifiable beat", "BEAT_UNCLASSIFIABLE", "BEAT_Q", "BEAT"]),
        ("e", ["Atrial escape beat", "BEAT_AESC"]),
        ("f", ["Fusion of paced and normal beat", "BEAT_PACED_FUSION"]),
    ];

    /// <summary>The code of a mnemonic, or -1.</summary>
    public static int CodeOf(string symbol) => Array.IndexOf(Symbols, symbol);

    public static string SymbolOf(int code) => code >= 0 && code < Symbols.Length && Symbols[code].Length > 0 ? Symbols[code] : "?";

    private static string[] BuildSymbols()
    {
        var s = new string[50];
        Array.Fill(s, "");
        (int Code, string Symbol)[] table =
        [
            (1, "N"), (2, "L"), (3, "R"), (4, "a"), (5, "V"), (6, "F"), (7, "J"), (8, "A"), (9, "S"), (10, "E"),
            (11, "j"), (12, "/"), (13, "Q"), (14, "~"), (16, "|"), (18, "s"), (19, "T"), (20, "*"), (21, "D"),
            (22, "\""), (23, "="), (24, "p"), (25, "B"), (26, "^"), (27, "t"), (28, "+"), (29, "u"), (30, "?"),
            (31, "!"), (32, "["), (33, "]"), (34, "e"), (35, "n"), (36, "@"), (37, "x"), (38, "f"), (39, "("),
            (40, ")"), (41, "r"),
        ];
        foreach (var (code, symbol) in table) s[code] = symbol;
        return s;
    }
}
