/*
 * Tests the services the app runs on: the JSON settings store, the log and its sinks, the JSON
 * record reader, the browser opener, the seeded random numbers and the locale names. Several tests
 * give a service a Log over a MemoryLogSink and then count its error lines, so a failure has to be
 * reported once as well as survived. Where one sink is passed to several stores, the count runs on
 * across them. File tests work under temporary folders with names of their own, so no test depends
 * on another's files.
 */
using System.Diagnostics;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Platform;

public class ServicesTests
{
    /// <summary>
    /// The folder named by the GUID does not exist yet. A test that writes the file itself creates
    /// the folder first; otherwise the store has to create it when it saves.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "ecgtrainer-settings-" + Guid.NewGuid().ToString("N"), "settings.json");

    [Fact]
    public void SettingsReadZeroWhenAbsentAndSurviveANewStore()
    {
        var path = TempFile();
        var sink = new MemoryLogSink();
        var store = new JsonSettingsStore(path, new Log(sink));
        Assert.Equal(0, store.GetInt("disclaimer_confirmed"));
        store.SetInt("disclaimer_confirmed", 1);
        // A second store on the same path shares only the file with the first, so reading 1 here
        // proves that the value was written out.
        Assert.Equal(1, new JsonSettingsStore(path, new Log(sink)).GetInt("disclaimer_confirmed"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// The cases are an object cut off inside a key, text that is not JSON, valid JSON whose root
    /// is an array instead of an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"disclaimer_confirmed\": 1, \"ot")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ADamagedFileIsOneErrorLineReadsAsEmptyAndIsKeptAsideFromTheNextWrite(string content)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        var store = new JsonSettingsStore(path, new Log(sink));
        Assert.Equal(0, store.GetInt("disclaimer_confirmed"));
        var error = Assert.Single(sink.Errors);
        Assert.Contains(path, error);
        store.SetInt("disclaimer_confirmed", 1);
        Assert.Equal(1, new JsonSettingsStore(path, new Log(sink)).GetInt("disclaimer_confirmed"));
        // The second store logs to the same sink, so a single line here means that neither the
        // write nor the second load added one.
        Assert.Single(sink.Errors);
        // Nothing the user might recover is overwritten; an empty file holds nothing to keep.
        if (content.Length > 0)
        {
            // The error was taken before SetInt ran, so the load itself names the place where the
            // old content is kept, not the later write.
            Assert.Contains("kept as " + path + ".damaged", error);
            Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        }
        else Assert.False(File.Exists(path + ".damaged"));
    }

    [Fact]
    public void AByteOrderMarkIsAcceptedAndLeftoversOfAFailedWriteAreRemoved()
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"disclaimer_confirmed\": 1}"u8]);
        File.WriteAllBytes(path + ".tmp", []); // as a full disk leaves it
        var sink = new MemoryLogSink();
        Assert.Equal(1, new JsonSettingsStore(path, new Log(sink)).GetInt("disclaimer_confirmed"));
        // Nothing has been written through a store yet, so loading alone must clear the leftover.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(sink.Errors);

        // A folder in the file's place is said at start; the rename that fails is one more line and leaves no temporary file.
        File.Delete(path);
        Directory.CreateDirectory(path);
        new JsonSettingsStore(path, new Log(sink)).SetInt("disclaimer_confirmed", 1);
        // The sink was empty until now: one line comes from constructing the store and one from
        // SetInt, and both name the path.
        Assert.Equal(2, sink.Errors.Count(e => e.Contains(path, StringComparison.Ordinal)));
        Assert.Contains("is a folder", sink.Errors.First());
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("plain line", "plain line")]
    [InlineData("a\n[info] Saved Screenshot", "a\\n[info] Saved Screenshot")]
    [InlineData("a\r\n[error] x\tz", "a\\r\\n[error] x\\tz")]
    [InlineData("\u001b[2Jcleared\u0000\u0085\u2028end", "\\u001B[2Jcleared\\u0000\\u0085\\u2028end")]
    public void LoggedValuesCannotBreakOrForgeALine(string message, string written)
    {
        var text = new StringWriter();
        new Log(new TextWriterLogSink(text)).Error(message);
        Assert.Equal("[error] " + written + Environment.NewLine, text.ToString());
    }

    [Fact]
    public void TheLogFileKeepsTheRunBeforeAndStaysBoundedInALongRun()
    {
        var dir = Directory.CreateTempSubdirectory("ecgtrainer-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "app.log");
            File.WriteAllText(path, "[info] the run before\n");
            // The block closes the sink before the files are listed and measured. Each question
            // line is a little over 50 bytes, so 500 of them come to about 27 kB, far over the
            // bound of 1000, and the sink has to change files many times.
            using (var sink = LogFileSink.Create(dir, "app.log", maxBytes: 1000)!)
            {
                var log = new Log(sink);
                log.Info("first line");
                // Checked after a single line, when only opening the sink can have moved the
                // earlier text to the .1 name.
                Assert.Equal("[info] the run before\n", File.ReadAllText(path + ".1"));
                for (int i = 0; i < 500; i++) log.Info("question " + i + ": record ecg07_atrial_fibrillation");
                log.Error("the last line");
            }
            // Three files at most, none over the bound, and the newest lines in the file of that name.
            var files = Directory.GetFiles(dir).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal([path, path + ".1", path + ".2"], files);
            // The lower bound of 1 also rules out an empty file left behind by a change of files.
            Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
            Assert.EndsWith("[error] the last line" + Environment.NewLine, File.ReadAllText(path), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ATerminalSinkForErrorsLeavesInfoLinesOut()
    {
        var text = new StringWriter();
        // The level is filtered in the sink, not in the Log, so the same Info call could still
        // reach a sink with a lower minimum.
        var log = new Log(new TextWriterLogSink(text, minimum: LogLevel.Error));
        log.Info("User answer was: 11");
        log.Error("No answer was selected");
        Assert.Equal("[error] No answer was selected" + Environment.NewLine, text.ToString());
    }

    [Fact]
    public void AFileNameWithALineBreakStaysOnTheLineOfItsError()
    {
        // The folder is never created, so loading from it must fail and log the path. If the break
        // in its name got through, the rest would look like an info line of its own.
        var dir = Path.Combine(Path.GetTempPath(), "ecgtrainer-log-" + Guid.NewGuid().ToString("N"), "x\n[info] Saved Screenshot\u001b[2J");
        var sink = new MemoryLogSink();
        EcgTrainer.Ecg.EcgLibrary.LoadClip(Path.Combine(dir, "r"), "r", new Log(sink));
        var error = Assert.Single(sink.Errors);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\u001b', error);
        Assert.Contains("x\\n[info] Saved Screenshot\\u001B[2J", error);
    }

    [Fact]
    public void JsonReaderFillsStringFieldsByExactNameAndTheLastDuplicateWins()
    {
        // The second ui_home replaces "a" with "b". A key inside a nested object does not reach
        // the field of the same name, and a number is not turned into text.
        var data = JsonRecordReader.Fill("{\"ui_home\": \"a\", \"UI_HOME\": \"x\", \"ui_home\": \"b\", \"other\": {\"ui_more\": \"y\"}, \"ui_info\": 3}", new LocalizationData());
        Assert.Equal("b", data.ui_home);
        Assert.Equal("", data.ui_more);
        Assert.Equal("", data.ui_info);
        // Broken JSON throws instead of returning a half-filled object. Only the mention of a line
        // is checked, not its number.
        var e = Assert.Throws<JsonRecordException>(() => JsonRecordReader.Fill("{\n\"ui_home\": \"a\",\n oops }", new LocalizationData()));
        Assert.Contains("line", e.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// An address needs an http or https scheme and a host: the bare scheme fails for want of a
    /// host, and the bare host name for want of a scheme.
    /// </summary>
    [Theory]
    [InlineData("https://shop.example/ecg", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("shop.example", false)]
    [InlineData("https://", false)]
    [InlineData("--help", false)]
    public void OnlyAbsoluteHttpAddressesReachTheBrowser(string address, bool opened)
    {
        var sink = new MemoryLogSink();
        var started = new List<ProcessStartInfo>();
        // The delegate stands in for starting a process: it records the request and returns null,
        // which OpenUrl does not count as a failure. A refused address must start nothing and log
        // one line.
        Assert.Equal(opened, new SystemBrowser(new Log(sink), psi => { started.Add(psi); return null; }).OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, started.Count);
        Assert.Equal(opened ? 0 : 1, sink.Errors.Count());
    }

    [Fact]
    public void AMissingBrowserIsAnErrorLineNotACrash()
    {
        var sink = new MemoryLogSink();
        // Win32Exception is what Process.Start throws when the program cannot be found. OpenUrl
        // turns it into false and a line with the address.
        Assert.False(new SystemBrowser(new Log(sink), _ => throw new System.ComponentModel.Win32Exception("no such file")).OpenUrl("https://example.org"));
        Assert.Contains(sink.Errors, e => e.Contains("https://example.org"));
    }

    [Fact]
    public void RandomStaysInItsRangeAndRepeatsForASeed()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        // The upper bound is exclusive, so Range(0, 29) yields 0 to 28, which is 29 values. ToList
        // matters: xs is read several times, and a lazy sequence would draw new numbers from a on
        // each pass.
        var xs = Enumerable.Range(0, 500).Select(_ => a.Range(0, 29)).ToList();
        Assert.All(xs, x => Assert.InRange(x, 0, 28));
        Assert.Equal(xs, Enumerable.Range(0, 500).Select(_ => b.Range(0, 29)));
        Assert.Equal(29, xs.Distinct().Count());
    }

    /// <summary>
    /// The name comes from the language part alone, with or without a territory or encoding; an
    /// unlisted code gives "Unknown".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("en", "English")]
    [InlineData("xx_YY", "Unknown")]
    public void SystemLanguageNamesTheLocale(string locale, string name) => Assert.Equal(name, SystemInfo.NameOf(locale));

    /// <summary>
    /// The territory follows an underscore or a hyphen and ends before an encoding, a modifier or
    /// the next entry of a list. The hyphen in "C.UTF-8" belongs to the encoding, so it must not
    /// yield a territory.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "US")]
    [InlineData("pt-BR", "BR")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("de", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("en_US:en_GB", "US")]
    public void SystemCountryIsTheLocalesTerritory(string locale, string country) => Assert.Equal(country, SystemInfo.CountryOf(locale));
}
