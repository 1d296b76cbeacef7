using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// Places atrial and ventricular events on a record's heart-vector signal. Each ventricular beat gets the QT its
/// preceding RR calls for, so QTc stays as designed whatever the rhythm does.
/// </summary>
public sealed class RhythmBuilder
{
    double? _lastQrs;
    // Recipe time over record time: a variant's faster rate puts the recipe's events closer together.
    readonly double _timeScale;

    public RhythmBuilder(double seconds, ulong seed, double samplingFrequency = 500, double rateFactor = 1)
    {
        Heart = new HeartVectorSignal((int)Math.Round(seconds * samplingFrequency), samplingFrequency);
        _ventricles = new HeartVectorSignal(Heart.Length, samplingFrequency);
        Rng = new Pcg32(seed);
        _timeScale = 1 / rateFactor;
    }

    /// <summary>Record time over recipe time.</summary>
    public double TimeScale => _timeScale;

    public HeartVectorSignal Heart { get; }

    // The ventricular depolarisations alone, turned and scaled as the heart is: the axis they give is the truth a
    // measured axis is held to, with no atrial waves in it.
    readonly HeartVectorSignal _ventricles;
    public Pcg32 Rng { get; }
    /// <summary>The record's length in recipe time.</summary>
    public double Duration => Heart.Duration / _timeScale;
    public List<double> QrsOnsets { get; } = [];

    /// <summary>Every ventricular beat as designed, in record time, in the order placed.</summary>
    public List<DesignedBeat> Beats { get; } = [];

    /// <summary>Whose heart it is.</summary>
    public Patient Patient { get; set; } = Patient.Designed;

    /// <summary>A designed PR (seconds) as this patient conducts it.</summary>
    public double Pr(double designed) => designed + Patient.PrShift;

    /// <summary>A fault at the electrodes (arms swapped, a chest electrode off), none by default.</summary>
    public ElectrodeFault Fault { get; set; } = ElectrodeFault.None;

    /// <summary>RR assumed for the first beat, which has no predecessor in the record.</summary>
    public double InitialRr { get; set; } = 0.8;

    public void Atrial(Wave wave, double onset) => Heart.Add(wave, onset * _timeScale);

    /// <summary>
    /// A ventricular beat whose QT follows the preceding RR by Bazett at the given QTc (seconds);
    /// <paramref name="conductedP"/> is the onset (recipe time) of the P wave it conducts, if one does.
    /// </summary>
    public void Ventricular(VentricularComplex complex, double onset, double qtc, double scale = 1, double? conductedP = null)
    {
        onset *= _timeScale;
        double rr = _lastQrs is double last ? onset - last : InitialRr * _timeScale;
        complex = Patient.Own(complex);
        double tEnd = complex.Place(Heart, onset, QtModel.Bazett(qtc + Patient.QtcShift, rr), scale);
        Placed(complex, onset, rr, tEnd, conductedP, scale);
    }

    /// <summary>A ventricular beat with an explicit QT (used where QT does not follow the RR, e.g. a stage change).</summary>
    public void VentricularWithQt(VentricularComplex complex, double onset, double qt, double? conductedP = null)
    {
        onset *= _timeScale;
        double rr = _lastQrs is double last ? onset - last : InitialRr * _timeScale;
        complex = Patient.Own(complex);
        double tEnd = complex.Place(Heart, onset, qt);
        Placed(complex, onset, rr, tEnd, conductedP);
    }

    void Placed(VentricularComplex complex, double onset, double rr, double tEnd, double? conductedP, double scale = 1)
    {
        _ventricles.Add(complex.Depolarisation, onset, scale);
        Beats.Add(new DesignedBeat(complex.Depolarisation, onset, onset + complex.QrsDuration, onset + tEnd, rr, conductedP * _timeScale));
        _lastQrs = onset;
        QrsOnsets.Add(onset);
    }

    /// <summary>Rounds a time to the sample grid (pacing spikes must sit on a sample to keep their height).</summary>
    public double OnSample(double t) => Math.Round(t * _timeScale * Heart.SamplingFrequency) / Heart.SamplingFrequency / _timeScale;

    /// <summary>Sinus P onsets and their fate under a conduction rule: a beat per conducted P with QRS at P + PR.</summary>
    public void SinusWithConduction(IReadOnlyList<double> pOnsets, Wave p, double?[] prs, Func<int, VentricularComplex> complexOf, double qtc)
    {
        for (int i = 0; i < pOnsets.Count; i++)
        {
            Atrial(p, pOnsets[i]);
            if (prs[i] is double designed && Pr(designed) is var pr && pOnsets[i] + pr < Duration) Ventricular(complexOf(i), pOnsets[i] + pr, qtc, conductedP: pOnsets[i]);
        }
    }

    public SynthesisedRecord Compose(string name, IEnumerable<string> comments, NoiseModel? noise = null)
    {
        Patient.Apply(Heart);
        Patient.Apply(_ventricles);
        noise = Patient.Noise(noise ?? NoiseModel.Default);
        // The net QRS areas of I and aVF of the depolarisations alone, as the electrodes record them, which give each
        // beat's frontal axis.
        var clean = EcgComposer.ProjectAsRecorded(_ventricles, Fault);
        var beats = new List<DesignedBeat>();
        foreach (var b in Beats.OrderBy(b => b.QrsOnset))
        {
            double areaI = 0, areaF = 0;
            int from = Math.Max(0, (int)Math.Round(b.QrsOnset * Heart.SamplingFrequency));
            int to = Math.Min(Heart.Length - 1, (int)Math.Round(b.QrsOffset * Heart.SamplingFrequency));
            for (int k = from; k <= to; k++)
            {
                areaI += clean[0][k];
                areaF += clean[5][k];
            }
            beats.Add(b with { AreaI = areaI / Heart.SamplingFrequency, AreaAvf = areaF / Heart.SamplingFrequency });
        }
        var truth = new SynthesisTruth(beats);
        return new(EcgComposer.Compose(name, Heart, Rng, noise, comments, Fault), [.. QrsOnsets.Order()]) { Truth = truth };
    }
}

/// <summary>A synthesised record and the onsets (seconds) of the ventricular complexes it was made of.</summary>
public sealed record SynthesisedRecord(WfdbRecord Record, IReadOnlyList<double> QrsOnsets)
{
    /// <summary>Every beat's designed wave boundaries, against which measurements are judged.</summary>
    public SynthesisTruth Truth { get; init; } = new([]);
}

/// <summary>
/// One ventricular beat as designed (seconds from the record start): QRS onset and end, where its T ends (the tangent
/// end), the RR before it, and the onset of the P wave it conducts (null: none conducts it). <see cref="Shape"/> tells
/// beats of one morphology from another's; the net QRS areas (mV s) of I and aVF on the noise-free trace give its axis.
/// </summary>
public sealed record DesignedBeat(Wave Shape, double QrsOnset, double QrsOffset, double TEnd, double RrBefore, double? POnset)
{
    public double AreaI { get; init; }
    public double AreaAvf { get; init; }

    public double QrsMs => (QrsOffset - QrsOnset) * 1000;
    public double QtMs => (TEnd - QrsOnset) * 1000;
    public double QtcMs => QtMs / Math.Sqrt(RrBefore);
    public double PrMs => POnset is double p ? (QrsOnset - p) * 1000 : double.NaN;
}

/// <summary>The designed beats of a record, in time order.</summary>
public sealed record SynthesisTruth(IReadOnlyList<DesignedBeat> Beats);
