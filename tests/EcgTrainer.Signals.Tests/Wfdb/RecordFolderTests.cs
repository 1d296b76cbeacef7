using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

/// <summary>
/// A record reaches only its own folder: the file names a header gives stay inside it or its subfolders, whatever a
/// downloaded header says; and links within it are measured and read as the files they lead to.
/// </summary>
public sealed class RecordFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("wfdb-folder-").FullName;
    private readonly string folder;

    public RecordFolderTests()
    {
        folder = Directory.CreateDirectory(Path.Combine(root, "a", "b", "rec")).FullName;
        // A readable file beside and above the record, of a size that passes for its data.
        File.WriteAllBytes(Path.Combine(root, "a", "b", "secret.bin"), new byte[2000]);
        File.WriteAllBytes(Path.Combine(root, "secret.bin"), new byte[2000]);
    }

    public void Dispose() => Directory.Delete(root, true);

    private string Header(string dataName, string name = "r") =>
        Write(name, $"{name} 1 500 1000\n{dataName} 16 200 16 0 0 0 0 II\n");

    private string Write(string name, string header)
    {
        File.WriteAllText(Path.Combine(folder, name + ".hea"), header);
        return Path.Combine(folder, name);
    }

    private static IEnumerable<Action> Readers(string path) =>
    [
        () => WfdbReader.Read(path, strict: false),
        () => WfdbReader.ReadHeader(path),
        () => PagedSampleSource.Open(path).Dispose(),
    ];

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../secret.bin")]
    [InlineData("../../../secret.bin")]
    [InlineData("../../../../../../../../root/.bashrc")]
    [InlineData("sub/../../secret.bin")]
    [InlineData("..\\secret.bin")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:secret.bin")]
    public void ANameOutsideTheRecordsFolderIsRefusedBeforeAnythingIsOpened(string name)
    {
        string path = Header(name);
        foreach (var read in Readers(path))
        {
            var e = Assert.Throws<WfdbException>(read);
            Assert.Contains(name, e.Message);
            Assert.Contains("refused", e.Message);
            Assert.DoesNotContain("checksum", e.Message);
            Assert.DoesNotContain("shorter", e.Message);
        }
    }

    [Fact]
    public void SubfoldersAndLinksToFilesElsewhereAreFine()
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllBytes(Path.Combine(folder, "data", "r.dat"), new byte[2000]);
        foreach (var read in Readers(Header("data/r.dat"))) read();
        // The rule is on the name the header gives: a link in the folder may lead anywhere.
        File.CreateSymbolicLink(Path.Combine(folder, "l.dat"), Path.Combine(root, "secret.bin"));
        foreach (var read in Readers(Header("l.dat", "l"))) read();
    }

    // Every file of record 100 as a link to a copy elsewhere: the record is the same as read from the files.
    [Theory]
    [InlineData(".dat", true)]
    [InlineData(".hea", true)]
    [InlineData(".dat", false)]
    [InlineData(".atr", true)]
    public void LinkedRecordFilesAreMeasuredAndReadAsTheirTargets(string linked, bool lengthGiven)
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
        foreach (var ext in new[] { ".hea", ".dat", ".atr" })
        {
            string source = ReferenceRecords.Path("100") + ext;
            string target = Path.Combine(folder, "100" + ext);
            if (ext == ".hea" && !lengthGiven)
            {
                File.WriteAllText(target, File.ReadAllText(source).Replace("100 2 360 650000", "100 2 360", StringComparison.Ordinal));
                continue;
            }
            if (ext != linked) File.Copy(source, target);
            else
            {
                File.Copy(source, Path.Combine(elsewhere, "100" + ext));
                File.CreateSymbolicLink(target, Path.Combine(elsewhere, "100" + ext));
            }
        }
        string path = Path.Combine(folder, "100");
        var header = WfdbReader.ReadHeader(path, paged: true);
        Assert.Equal(2, header.Signals.Count);
        Assert.Equal(650000, header.SampleCount);
        using var paged = PagedSampleSource.Open(path);
        Assert.Equal(650000, paged.Record.SampleCount);
        Assert.Equal(2274, AnnotationReader.Read(path + ".atr").Count);
    }
}
