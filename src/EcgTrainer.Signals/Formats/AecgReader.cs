/*
 * Turns an aECG document into an OpenedRecord whose samples are the file's own integers, with each
 * lead's scale and origin carried over as gain and baseline. Open drives everything: it collects
 * the time step and the leads, checks them against each other, builds the record, then calls
 * Details and Events. Digits, Quantity, TimeUnit and Millivolts parse single elements and throw a
 * WfdbException naming the path and line, so unusable waveform data stops the load. Details and
 * Events are lenient instead: what they cannot use is left out. Events needs the final sampling
 * rate and sample count, so it runs last.
 */
using System.Globalization;
using System.Xml.Linq;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Reads HL7 annotated ECG (aECG) XML: the first series' sequence set, a time sequence (head and increment) and one
/// sequence per lead named by its MDC code, each a list of digits with its origin and scale; annotations that are
/// placed in time become events, and the subject's and device's fields details.
/// </summary>
public static class AecgReader
{
    public static OpenedRecord Open(string path)
    {
        XDocument doc = XmlFiles.Load(path);
        XElement root = doc.Root!;
        XElement series = root.Below("series").FirstOrDefault()
            ?? throw new WfdbException($"{path}: series: the document has no series of waveforms");
        XElement set = series.Kids("component").Select(c => c.Kid("sequenceSet")).FirstOrDefault(s => s is not null)
            ?? throw new WfdbException($"{path}: line {series.Line()}: sequenceSet: the series has no sequence set");
        // NaN marks "no time sequence seen yet"; it fails the increment > 0 test after the loop,
        // so a set without one is rejected there.
        double increment = double.NaN;
        var leads = new List<(string Name, int[] Digits, double Origin, double Scale, int Line)>();
        foreach (XElement sequence in set.Kids("component").Select(c => c.Kid("sequence")).OfType<XElement>())
        {
            string code = sequence.Kid("code")?.Attribute("code")?.Value ?? "";
            XElement value = sequence.Kid("value") ?? throw new WfdbException($"{path}: line {sequence.Line()}: sequence {code}: no value");
            // A time sequence supplies only the sample spacing and never becomes a lead. If the
            // set holds several, the last one read wins.
            if (code.StartsWith("TIME_", StringComparison.Ordinal))
            {
                XElement inc = value.Kid("increment") ?? throw new WfdbException($"{path}: line {value.Line()}: sequence {code}: increment: missing");
                increment = Quantity(path, inc, "increment") * TimeUnit(path, inc);
                continue;
            }
            // The length test rejects a code that is just the prefix, which would leave a lead
            // without a name.
            if (!code.StartsWith("MDC_ECG_LEAD_", StringComparison.Ordinal) || code.Length == "MDC_ECG_LEAD_".Length)
                throw new WfdbException($"{path}: line {sequence.Line()}: sequence code: '{code}' is no MDC lead code (MDC_ECG_LEAD_...)");
            XElement origin = value.Kid("origin") ?? throw new WfdbException($"{path}: line {value.Line()}: sequence {code}: origin: missing");
            XElement scale = value.Kid("scale") ?? throw new WfdbException($"{path}: line {value.Line()}: sequence {code}: scale: missing");
            // Scale and origin may come in different voltage units, so each is converted to
            // millivolts on its own before the two are combined into a baseline.
            double mvScale = Quantity(path, scale, code + ": scale") * Millivolts(path, scale, code);
            double mvOrigin = Quantity(path, origin, code + ": origin") * Millivolts(path, origin, code);
            // Writing the test as !(mvScale > 0) also catches NaN. A positive scale matters
            // because the gain and the baseline below both divide by it.
            if (!(mvScale > 0) || mvScale > 1000) throw new WfdbException($"{path}: line {scale.Line()}: sequence {code}: scale {scale.Attribute("value")?.Value} {scale.Attribute("unit")?.Value} is not a usable step");
            XElement digits = value.Kid("digits") ?? throw new WfdbException($"{path}: line {value.Line()}: sequence {code}: digits: missing");
            leads.Add((LeadNames.Normalize(code), Digits(path, digits, code), mvOrigin, mvScale, sequence.Line()));
        }
        if (!(increment > 0) || !double.IsFinite(increment)) throw new WfdbException($"{path}: line {set.Line()}: increment: no time sequence with a positive increment");
        if (leads.Count == 0) throw new WfdbException($"{path}: line {set.Line()}: sequenceSet: no lead sequences");
        // The first lead sets the length, which is why the empty check comes before this. A record
        // has one sample count, so a lead of any other length is refused rather than padded or
        // cut.
        int n = leads[0].Digits.Length;
        foreach (var l in leads)
            if (l.Digits.Length != n)
                throw new WfdbException($"{path}: line {l.Line}: sequence {l.Name}: {l.Digits.Length} digits, lead {leads[0].Name} has {n}");

        double fs = 1 / increment;
        // Snaps a rate that misses a whole number only through the rounding of the written
        // increment. An increment of 0.00277778 s gives 359.99971 Hz, within the 0.00036 Hz
        // tolerance, so it becomes 360; a truly fractional rate is kept.
        if (Math.Abs(fs - Math.Round(fs)) < 1e-6 * fs) fs = Math.Round(fs);
        var record = new WfdbRecord { Name = Path.GetFileNameWithoutExtension(path), SamplingFrequency = fs, SampleCount = n };
        foreach (var l in leads)
        {
            // The file means mV = origin + scale * digit, while the record means mV = (sample -
            // baseline) / gain, so the baseline is -origin / scale. With origin 0.5 mV and scale
            // 0.005 mV the gain is 200 and the baseline -100: digit 0 reads (0 + 100) / 200 = 0.5
            // mV. Rounding to a whole step can move the offset by up to half a step.
            int baseline = (int)Math.Round(-l.Origin / l.Scale);
            record.Signals.Add(new WfdbSignal
            {
                FileName = Path.GetFileName(path), Format = 32, Gain = 1 / l.Scale, Baseline = baseline, AdcZero = baseline, Units = "mV",
                Description = l.Name, Samples = l.Digits, AdcResolution = 32,
            });
        }
        var details = Details(root, series);
        return new OpenedRecord(path, RecordFormat.Hl7Aecg, SampleSource.Of(record), details, Events(root, fs, n));
    }

    /// <summary>
    /// Each detail is added only if some text was found, so absent or blank elements leave no empty
    /// entries. The trial subject's id is looked up only when a demographic person is present.
    /// </summary>
    private static List<RecordDetail> Details(XElement root, XElement series)
    {
        var details = new List<RecordDetail>();
        if (root.Below("subjectDemographicPerson").FirstOrDefault() is { } person)
        {
            // Joins the text nodes one by one because a name may be split into child elements;
            // taking the element's whole value would run given and family names together.
            string name = string.Join(" ", person.Kid("name")?.DescendantNodes().OfType<XText>().Select(t => t.Value.Trim()).Where(t => t.Length > 0) ?? []);
            string sex = person.Kid("administrativeGenderCode")?.Attribute("code")?.Value ?? "";
            string born = person.Kid("birthTime")?.Attribute("value")?.Value ?? "";
            string id = root.Below("trialSubject").FirstOrDefault()?.Kid("id")?.Attribute("extension")?.Value ?? "";
            string text = string.Join(" ", new[] { id, name, sex, born }.Where(x => x.Length > 0));
            if (text.Length > 0) details.Add(new RecordDetail(DetailKind.Patient, text));
        }
        if (series.Below("manufacturedSeriesDevice").FirstOrDefault() is { } device)
        {
            // An extension attribute takes precedence over the element's text, and the parts
            // appear in document order, not in the order of the pattern.
            string text = string.Join(" ", device.Elements().Where(e => e.Name.LocalName is "manufacturerModelName" or "softwareName" or "id")
                .Select(e => e.Attribute("extension")?.Value ?? e.Value).Select(v => v.Trim()).Where(v => v.Length > 0));
            if (text.Length > 0) details.Add(new RecordDetail(DetailKind.Device, text));
        }
        if (root.Kid("effectiveTime")?.Kid("low")?.Attribute("value")?.Value is { Length: > 0 } when)
            details.Add(new RecordDetail(DetailKind.Date, when));
        return details;
    }

    // Only annotations placed in time (a region of interest with a relative start) can be shown on the trace.
    private static List<RecordEvent> Events(XElement root, double fs, int n)
    {
        var events = new List<RecordEvent>();
        foreach (XElement a in root.Below("annotation"))
        {
            string code = a.Kid("code")?.Attribute("code")?.Value ?? "";
            // Takes the first relative-time boundary that has a low end; an annotation without
            // one, or without a code, is skipped.
            XElement? low = a.Kid("support")?.Below("boundary").Where(b => b.Kid("code")?.Attribute("code")?.Value == "TIME_RELATIVE")
                .Select(b => b.Kid("value")?.Kid("low")).FirstOrDefault(l => l is not null);
            if (code.Length == 0 || low is null) continue;
            if (!double.TryParse(low.Attribute("value")?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double t)) continue;
            // Units other than "ms", a missing one included, are read as seconds; unlike TimeUnit,
            // this does not throw. A low of 1200 ms at 500 Hz becomes frame 600.
            double seconds = t * (low.Attribute("unit")?.Value == "ms" ? 0.001 : 1);
            long frame = (long)Math.Round(seconds * fs);
            // Frames outside 0 to n - 1 are dropped, as no sample lies under them. The common
            // prefix is cut for display, so MDC_ECG_BEAT is shown as BEAT.
            if (frame >= 0 && frame < n) events.Add(new RecordEvent(frame, code.StartsWith("MDC_ECG_", StringComparison.Ordinal) ? code["MDC_ECG_".Length..] : code, 0));
        }
        // OrderBy is stable, so events on the same frame keep their document order.
        return [.. events.OrderBy(e => e.Frame)];
    }

    /// <summary>
    /// Scans the text in place instead of splitting it, so long leads do not create a string for
    /// every number. The result has at least one entry, since an empty list throws.
    /// </summary>
    private static int[] Digits(string path, XElement digits, string code)
    {
        string text = digits.Value;
        // The capacity is only a guess at about three characters a number; the list grows when
        // numbers are shorter.
        var list = new List<int>(text.Length / 3);
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            int j = i;
            while (j < text.Length && !char.IsWhiteSpace(text[j])) j++;
            // Reached with nothing between i and j only when trailing whitespace has run to the
            // end of the text.
            if (j == i) break;
            // Accepts an optional sign and digits only, so "1.5", "1e3" and values beyond 32 bits
            // are errors. The message counts numbers from 1.
            if (!int.TryParse(text.AsSpan(i, j - i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw new WfdbException($"{path}: line {digits.Line()}: sequence {code}: digits: '{text[i..j]}' (number {list.Count + 1}) is not a whole number");
            list.Add(v);
            i = j;
        }
        if (list.Count == 0) throw new WfdbException($"{path}: line {digits.Line()}: sequence {code}: digits: empty");
        return [.. list];
    }

    /// <summary>
    /// Returns the bare number; the caller multiplies it by TimeUnit or Millivolts. A missing
    /// attribute fails to parse just like a malformed one, and infinities and NaN are refused.
    /// </summary>
    private static double Quantity(string path, XElement e, string what)
    {
        string? text = e.Attribute("value")?.Value;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new WfdbException($"{path}: line {e.Line()}: {what}: value '{text}' is not a number");
        return v;
    }

    /// <summary>
    /// Gives seconds per unit. A missing unit counts as seconds, but an unknown one throws, since a
    /// wrong guess would change the sampling rate.
    /// </summary>
    private static double TimeUnit(string path, XElement e) => (e.Attribute("unit")?.Value ?? "s") switch
    {
        "s" => 1,
        "ms" => 0.001,
        "us" => 1e-6,
        var u => throw new WfdbException($"{path}: line {e.Line()}: increment: unit '{u}' is no time unit"),
    };

    /// <summary>
    /// Gives millivolts per unit. A factor of zero or less is taken as "not a voltage", so a scale
    /// or origin with an unusable unit cannot reach the gain.
    /// </summary>
    private static double Millivolts(string path, XElement e, string code)
    {
        string unit = e.Attribute("unit")?.Value ?? "";
        double mv = Units.MillivoltsPer(unit);
        if (mv <= 0) throw new WfdbException($"{path}: line {e.Line()}: sequence {code}: {e.Name.LocalName}: unit '{unit}' is no voltage");
        return mv;
    }
}
