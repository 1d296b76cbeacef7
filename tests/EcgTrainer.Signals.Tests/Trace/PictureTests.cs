using EcgTrainer.Signals.Imaging;
using EcgTrainer.Signals.Tests.Wfdb;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Trace;

public class PictureTests
{
    private static WfdbRecord Flat(string? stage = null)
    {
        string[] leads = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];
        var r = new WfdbRecord { Name = "flat", SamplingFrequency = 500, SampleCount = 5000 };
        foreach (string lead in leads) r.Signals.Add(new WfdbSignal { Gain = 1000, Description = lead, Samples = new int[5000] });
        if (stage != null) r.Comments.Add($"stage 0 {stage}");
        return r;
    }

    [Fact]
    public void PicturePutsGridTraceAndPulseWhereTheMillimetresSay()
    {
        RgbImage img = EcgPictureRenderer.Render(TraceLayout.For(Flat()));
        Assert.Equal((1591, 781), (img.Width, img.Height));
        Assert.Equal(Rgb(Paper.Background), img[3, 3]);
        Assert.Equal(Rgb(Paper.MajorGrid), img[30, 3]);   // 5 mm
        Assert.Equal(Rgb(Paper.MinorGrid), img[6, 3]);    // 1 mm
        // A flat lead I lies on the 20 mm line (pixel row 120); 21.5 mm across is inside the trace area.
        Assert.Equal(Rgb(Paper.Ink), img[129, 120]);
        Assert.NotEqual(Rgb(Paper.Ink), img[129, 117]);
        // Calibration pulse: 10 mm tall at x = 3 mm, so its rising edge passes 15 mm (row 90).
        Assert.Equal(Rgb(Paper.Ink), img[18, 93]);
    }

    [Fact]
    public void AComplexTallerThanTheTopRowGetsMorePaperInsteadOfBeingCut()
    {
        var r = Flat();
        r.Signals[9].Samples[4000] = 3000; // V4, top row, 8 s: 3 mV reaches 10 mm above the paper
        RgbImage img = EcgPictureRenderer.Render(TraceLayout.For(r));
        Assert.Equal((1591, 781 + 60), (img.Width, img.Height));
        // Two 5 mm squares more on top: lead I's flat line moves from 20 mm to 30 mm, the peak lies on the paper.
        Assert.Equal(Rgb(Paper.Ink), img[129, 180]);
        Assert.Equal(Rgb(Paper.Ink), img[(int)Math.Round((10 + 8 * 25) * 6.0), 2]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PngRoundTripsAndIsDeterministic(bool quick)
    {
        Func<RgbImage, byte[]> encode = quick ? Png.EncodeQuick : Png.Encode;
        RgbImage img = EcgPictureRenderer.Render(TraceLayout.For(Flat("30 min")));
        byte[] a = encode(img), b = encode(EcgPictureRenderer.Render(TraceLayout.For(Flat("30 min"))));
        Assert.Equal(a, b);
        Assert.Equal(img.Pixels, Png.Decode(a).Pixels);
        Assert.Throws<InvalidDataException>(() => Png.Decode(a[..40]));
    }

    [Fact]
    public void RealRecordPictureIsWrittenForInspection()
    {
        RgbImage img = EcgPictureRenderer.Render(TraceLayout.For(WfdbReader.Read(ReferenceRecords.Path("s0010_re"))));
        string path = Path.Combine(Path.GetTempPath(), "ecgtrainer-s0010_re.png");
        File.WriteAllBytes(path, Png.Encode(img));
        int inked = 0;
        for (int i = 0; i < img.Pixels.Length; i += 3) if (img.Pixels[i] < 0x60) inked++;
        Assert.InRange(inked, 20000, 200000);
    }

    private static (byte, byte, byte) Rgb(Rgb c) => (c.R, c.G, c.B);
}
