/*
 * Starts the built program as a separate process and judges it by its exit code, its error lines
 * and the files it leaves; only the missing-value cases call the parser directly. Tests go through
 * Run, or RunAll when standard output matters. RunAll points the program's data folder into the
 * test's temporary directory and selects an offscreen video driver, so no display is needed. Exit
 * code 0 stands for success, 1 for work that failed and 2 for a command line that was refused.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace EcgTrainer.RenderTests;

/// <summary>The executable as a script runs it: <c>--open</c>, <c>--size</c> and <c>--screenshot</c>, exit codes and error lines.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has a directory of its own,
    /// and Dispose removes it with the pictures and logs inside.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ecg-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ScreenshotOfAnOpenedRecordingIsAPngOfTheWindowsSizeAndExitsWithZero()
    {
        // The shots folder does not exist yet, so the capture has to create it for this test to
        // pass.
        string png = Path.Combine(dir, "shots", "100.png");
        var (code, errors, stderr) = Run("--open", Path.Combine(RepoRoot, "tests", "data", "wfdb", "100"), "--size", "700x1000", "--screenshot", png);
        Assert.Equal(0, code);
        Assert.Empty(errors);
        // Info lines go to the log file only; the terminal is kept for what went wrong.
        Assert.DoesNotContain("[info]", stderr);
        // The path follows from the data home set in RunAll, so the log read here belongs to this
        // run alone.
        Assert.Contains("[info] Screenshot ", File.ReadAllText(Path.Combine(dir, "data", "EcgTrainer", "ecgtrainer.log")));
        byte[] file = File.ReadAllBytes(png);
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type. Width therefore stands at byte 16 and height at byte 20, both big-endian.
        Assert.Equal((700, 1000), (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20))));
    }

    // A full disk: the capture's temporary file is a link to /dev/full, whose every write fails for want of space.
    // The capture goes through it and a rename, so nothing is left under the name, and the exit says it failed.
    [Fact]
    public void ACaptureOnAFullDiskLeavesNoEmptyPicture()
    {
        string png = Path.Combine(dir, "full.png");
        // The link must be in place before the program starts, under the exact temporary name the
        // capture uses; otherwise the capture would succeed.
        File.CreateSymbolicLink(png + ".tmp", "/dev/full");
        var (code, errors, _) = Run("--size", "400x300", "--screenshot", png);
        Assert.Equal(1, code);
        Assert.Contains("No space left", Assert.Single(errors));
        Assert.False(File.Exists(png));
    }

    // A full-screen window on an 8K display: its largest text is bigger than a glyph atlas page.
    [Theory]
    [InlineData(7680, 4320, false)]
    [InlineData(8000, 8000, true)]
    public void AVeryLargeWindowDrawsItsFirstFrame(int width, int height, bool recording)
    {
        string png = Path.Combine(dir, "large.png");
        // Only the square case opens a recording; the other one draws the app as it starts without
        // one.
        string[] open = recording ? ["--open", Path.Combine(RepoRoot, "tests", "data", "wfdb", "100")] : [];
        var (code, errors, _) = Run([.. open, "--size", $"{width}x{height}", "--screenshot", png]);
        Assert.Equal(0, code);
        Assert.Empty(errors);
        byte[] file = File.ReadAllBytes(png);
        Assert.Equal((width, height), (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20))));
    }

    /// <summary>
    /// The first value only labels the case. The expected code and message also decide which
    /// arguments are built below, so a new case needs a matching branch there.
    /// </summary>
    [Theory]
    [InlineData("unwritable capture", 1, "Screenshot ")]
    [InlineData("bad size", 2, "--size '12x34'")]
    [InlineData("unknown option", 2, "unknown option '--opne'")]
    [InlineData("option for a value", 2, "--open needs a value")]
    public void AFaultyCommandLineExitsNonZeroWithOneErrorLine(string _, int expectedCode, string expectedError)
    {
        // A plain file named "file" makes "file/out.png" impossible to create, because a file
        // cannot act as a folder.
        File.WriteAllText(Path.Combine(dir, "file"), "");
        string png = Path.Combine(dir, "x.png");
        string[] args = expectedCode == 1 ? ["--screenshot", Path.Combine(dir, "file", "out.png")]
            : expectedError.StartsWith("--size", StringComparison.Ordinal) ? ["--size", "12x34"]
            : expectedError.StartsWith("--open", StringComparison.Ordinal) ? ["--open", "--screenshot", png] : ["--opne", "100"];
        var (code, errors, stderr) = Run(args);
        Assert.Equal(expectedCode, code);
        // Exactly one line may start with [error]. The usage text printed after a refused command
        // line has no such prefix and is not counted.
        Assert.Contains(expectedError, Assert.Single(errors));
        // A command line that cannot be understood says how to write one, and does nothing.
        Assert.Equal(expectedCode == 2, stderr.Contains(CommandLine.Usage, StringComparison.Ordinal));
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsWithZero()
    {
        // Help is an answer, not a failure, so it is expected on standard output, beginning with
        // the same usage text that refused command lines get on standard error.
        var (code, errors, _, stdout) = RunAll("--help");
        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.StartsWith(CommandLine.Usage, stdout, StringComparison.Ordinal);
        Assert.Contains("--screenshot FILE.png", stdout);
    }

    [Fact]
    public void ACaptureOfARecordThatDoesNotOpenExitsWithOneAndWritesNothing()
    {
        string png = Path.Combine(dir, "gone.png");
        var (code, errors, _) = Run("--open", Path.Combine(dir, "gone"), "--screenshot", png);
        Assert.Equal(1, code);
        // Two separate errors are expected: one naming the header file that could not be found,
        // and the capture's own saying that no picture was taken.
        Assert.Contains(errors, e => e.Contains("gone.hea", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("not taken", StringComparison.Ordinal));
        Assert.False(File.Exists(png));
    }

    /// <summary>
    /// Pages are landscape. PDF sizes are in points, 72 to the inch: A4's 297 mm gives 841.89, and
    /// letter's 11 inches give 792. The PNG size is A4 at 300 dots per inch, where 297 mm comes to
    /// 3508 pixels.
    /// </summary>
    [Theory]
    [InlineData("pdf", "a4", 841.89, 595.28)]
    [InlineData("pdf", "letter", 792, 612)]
    [InlineData("png", "a4", 3508, 2480)]
    public void ExportPrintsTheRecordingsPageWithoutAWindow(string kind, string paper, double width, double height)
    {
        string output = Path.Combine(dir, "page." + kind);
        var (code, errors, _) = Run("--open", Path.Combine(RepoRoot, "tests", "data", "formats", "ecg01_dcmtk.dcm"), "--export", output, "--paper", paper);
        Assert.Equal(0, code);
        Assert.Empty(errors);
        byte[] file = File.ReadAllBytes(output);
        if (kind == "png")
            Assert.Equal(((int)width, (int)height), (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20))));
        else
        {
            // Latin-1 maps each byte to one character, so the binary PDF can be searched as text
            // without decoding errors. The pattern also requires the page's origin to be 0 0.
            var box = System.Text.RegularExpressions.Regex.Match(System.Text.Encoding.Latin1.GetString(file), @"/MediaBox\s*\[0 0 ([0-9.]+) ([0-9.]+)\]");
            Assert.True(box.Success, "no page size");
            // Compared after rounding to one decimal, so 841.89 and 841.92 both count as 841.9.
            Assert.Equal(width, double.Parse(box.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
            Assert.Equal(height, double.Parse(box.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
        }
    }

    /// <summary>
    /// Code 2 marks lines refused while parsing; code 1 marks a well-formed line whose record
    /// cannot be opened.
    /// </summary>
    [Theory]
    [InlineData("--export out.txt --open x", 2, "--export 'out.txt': the file must end in .pdf or .png")]
    [InlineData("--export out.pdf --paper a3", 2, "--paper 'a3': a4 or letter")]
    [InlineData("--export OUT.pdf", 2, "--export needs --open RECORD")]
    [InlineData("--open GONE --export OUT.pdf", 1, "gone.hea")]
    public void AnExportThatCannotBeMadeExitsNonZeroAndWritesNothing(string line, int expectedCode, string expectedError)
    {
        string output = Path.Combine(dir, "out.pdf");
        // OUT.pdf and GONE are placeholders, matched exactly and replaced by paths in the test's
        // directory. The lower-case out.pdf and out.txt are passed on as written.
        var args = line.Split(' ').Select(a => a == "OUT.pdf" ? output : a == "GONE" ? Path.Combine(dir, "gone") : a).ToArray();
        var (code, errors, _) = Run(args);
        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedError, Assert.Single(errors));
        Assert.False(File.Exists(output));
    }

    /// <summary>
    /// Another option, long or short, is not taken as a value, so "--open --help" is an error and
    /// not a request for help. A lone "--size" covers the end of the line.
    /// </summary>
    [Theory]
    [InlineData("--open --screenshot x.png", "--open needs a value")]
    [InlineData("--screenshot --size 800x600", "--screenshot needs a value")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--open --help", "--open needs a value")]
    [InlineData("--screenshot -h", "--screenshot needs a value")]
    public void AnOptionFollowedByAnotherOptionLacksItsValue(string line, string expected)
    {
        // A refused line yields no options object, only the message.
        Assert.Null(CommandLine.Parse(line.Split(' '), out string? error));
        Assert.Equal(expected, error);
    }

    private (int Code, List<string> Errors, string Stderr) Run(params string[] args)
    {
        var (code, errors, stderr, _) = RunAll(args);
        return (code, errors, stderr);
    }

    /// <summary>
    /// Runs the program to its end and returns all it said. The errors are the standard error lines
    /// that start with [error], without the other lines there.
    /// </summary>
    private (int Code, List<string> Errors, string Stderr, string Stdout) RunAll(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The assembly that holds CommandLine is the program itself, so the dotnet host is given
        // that file to run. Arguments are added one by one, so a path with spaces stays one
        // argument.
        start.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang: the program would block on a full pipe
        // nobody is emptying.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the program did not exit");
        var errors = stderr.Result.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        return (process.ExitCode, errors, stderr.Result, stdout);
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder holding EcgTrainer.slnx, so test
    /// data is found whatever the build configuration. It throws when the file system's root is
    /// passed without finding it.
    /// </summary>
    private static string RepoRoot
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "EcgTrainer.slnx"))) d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException("repository not found");
        }
    }
}
