/*
 * Checks that FontFiles.Read always hands back usable bytes for the regular, bold and icon fonts,
 * and reports what it had to replace. Each test damages a temporary copy of the shipped fonts,
 * reads the folder, and compares the returned arrays and the Problems list. The order of
 * replacement is the other text face first, then a system font from the list passed in; icons fall
 * back to the regular face. The copy is deleted in a finally block, so a failed assertion leaves
 * nothing behind.
 */
using EcgTrainer.Platform.Services;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Platform;

public class FontFilesTests
{
    /// <summary>
    /// Works on a copy because the tests overwrite and delete files. The Guid in the name keeps
    /// tests that run at the same time out of each other's folder.
    /// </summary>
    private static string CopyOfFonts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ecgtrainer-fonts-" + Guid.NewGuid().ToString("N"));
        foreach (var file in new[] { FontFiles.RegularFile, FontFiles.BoldFile, FontFiles.IconFile })
        {
            // The font names may contain a subfolder, and File.Copy does not create one.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
            File.Copy(Path.Combine(AppHarness.RepoAssets, file), Path.Combine(folder, file));
        }
        return folder;
    }

    // Damage the TrueType reader would crash the process on, or fail with no path, is found before it reads.
    [Theory]
    [InlineData("empty", "empty")]
    [InlineData("truncated", "beyond the end")]
    [InlineData("garbage", "no TrueType font")]
    [InlineData("one byte changed", "checksum")]
    [InlineData("folder", "folder")]
    [InlineData("missing", "Could not find")]
    public void ADamagedTextFaceIsReplacedByTheOtherWithOneLineNamingIt(string damage, string reason)
    {
        var folder = CopyOfFonts();
        var regular = Path.Combine(folder, FontFiles.RegularFile);
        var bytes = File.ReadAllBytes(regular);
        try
        {
            // The garbage comes from a formula, so the bytes are the same on every run. The XOR
            // with a non-zero value is sure to change the middle byte while the length stays the
            // same, leaving the checksum to reveal it. The folder case puts a directory where the
            // file is expected.
            switch (damage)
            {
                case "empty": File.WriteAllBytes(regular, []); break;
                case "truncated": File.WriteAllBytes(regular, bytes[..(bytes.Length / 3)]); break;
                case "garbage": File.WriteAllBytes(regular, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
                case "one byte changed": bytes[bytes.Length / 2] ^= 0x5A; File.WriteAllBytes(regular, bytes); break;
                case "folder": File.Delete(regular); Directory.CreateDirectory(regular); break;
                case "missing": File.Delete(regular); break;
            }
            // The empty list offers no system fonts, so the bold face is the only possible
            // replacement.
            var fonts = FontFiles.Read(folder, []);
            // Same array, not merely equal bytes: the bold data is shared, not read twice.
            Assert.Same(fonts.Bold, fonts.Regular);
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, FontFiles.IconFile)), fonts.Icons);
            var problem = Assert.Single(fonts.Problems);
            Assert.StartsWith("Font " + regular + " cannot be used (", problem);
            Assert.Contains(reason, problem);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void SoundFontsPassAndDamagedIconsOrBothTextFacesFallFurther()
    {
        var folder = CopyOfFonts();
        try
        {
            Assert.Empty(FontFiles.Read(folder, []).Problems);

            // Four bytes are too short for a font. The text faces are still sound, so only the
            // icons fall back.
            File.WriteAllBytes(Path.Combine(folder, FontFiles.IconFile), [0, 1, 0, 0]);
            var fonts = FontFiles.Read(folder, []);
            Assert.Same(fonts.Regular, fonts.Icons);
            Assert.Contains("icons are left blank", Assert.Single(fonts.Problems));

            // Both text faces gone: a sound system font stands in for both, a damaged one is passed over.
            var system = Path.Combine(folder, "system.ttf");
            File.Move(Path.Combine(folder, FontFiles.BoldFile), system);
            File.WriteAllBytes(Path.Combine(folder, FontFiles.RegularFile), []);
            // The icon file damaged above comes first in the list, so the reader has to reject it
            // and go on to the second candidate.
            fonts = FontFiles.Read(folder, [Path.Combine(folder, FontFiles.IconFile), system]);
            Assert.Equal(File.ReadAllBytes(system), fonts.Regular);
            Assert.Same(fonts.Regular, fonts.Bold);
            Assert.Contains(fonts.Problems, p => p.Contains("system font " + system, StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }
}
