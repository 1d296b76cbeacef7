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
