using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Synthesis;

/// <summary>Turns a heart-vector signal into a 12-lead WFDB record: projection, electrode noise, 1 µV quantisation.</summary>
public static class EcgComposer
{
    public const double Gain = 1000;

    /// <summary>Noise-free lead voltages in mV, [lead][sample], in record order (chest leads with their local parts).</summary>
    public static double[][] Project(HeartVectorSignal heart)
    {
        int n = heart.Length;
        var leads = new double[12][];
        for (int l = 0; l < 12; l++) leads[l] = new double[n];
        var rowI = LeadSystem.Row(Lead.I);
        var rowII = LeadSystem.Row(Lead.II);
        for (int k = 0; k < n; k++)
        {
            var v = heart.At(k);
            double i = rowI.Dot(v), ii = rowII.Dot(v);
            leads[0][k] = i;
            leads[1][k] = ii;
            for (int p = 0; p < 6; p++) leads[6 + p][k] = LeadSystem.Row(Lead.V1 + p).Dot(v) + heart.LocalAt(p, k);
        }
        FillLimb(leads);
        return leads;
    }

    /// <summary>The noise-free leads as the electrodes record them: with the arms swapped, I becomes -I and II reads III.</summary>
    public static double[][] ProjectAsRecorded(HeartVectorSignal heart, ElectrodeFault fault)
    {
        var leads = Project(heart);
        SwapArms(leads, fault);
        FillLimb(leads);
        return leads;
    }

    static void SwapArms(double[][] leads, ElectrodeFault fault)
    {
        if (!fault.ArmsSwapped) return;
        // The left arm's potential read as the right's: I becomes -I and II reads LL - LA, which is III.
        for (int k = 0; k < leads[0].Length; k++) (leads[0][k], leads[1][k]) = (-leads[0][k], leads[1][k] - leads[0][k]);
    }

    /// <summary>
    /// Needs leads 0 and 1 filled for every sample, which is why Project calls it after its loop.
    /// </summary>
    static void FillLimb(double[][] leads)
    {
        for (int k = 0; k < leads[0].Length; k++)
        {
            var (iii, avr, avl, avf) = LeadSystem.Limb(leads[0][k], leads[1][k]);
            leads[2][k] = iii; leads[3][k] = avr; leads[4][k] = avl; leads[5][k] = avf;
        }
    }

    public static WfdbRecord Compose(string name, HeartVectorSignal heart, Pcg32 rng, NoiseModel noise, IEnumerable<string> comments,
        ElectrodeFault? fault = null)
    {
        fault ??= ElectrodeFault.None;
        var clean = Project(heart);
        var e = noise.Generate(heart.Length, heart.SamplingFrequency, rng);
        int n = heart.Length;
        SwapArms(clean, fault);
        if (fault.ArmsSwapped) (e[0], e[1]) = (e[1], e[0]);
        if (fault.LooseChest is int loose) Float(clean[6 + loose], e[3 + loose], heart.SamplingFrequency, rng);
        if (fault.TremorOnRightArm) Tremor(e[0], heart.SamplingFrequency, rng);
        var samples = new int[12][];
        for (int l = 0; l < 12; l++) samples[l] = new int[n];
        for (int k = 0; k < n; k++)
        {
            double ra = e[0][k], la = e[1][k], ll = e[2][k], wilson = (ra + la + ll) / 3;
            int i = Quantise(clean[0][k] + la - ra);
            int ii = Quantise(clean[1][k] + ll - ra);
            samples[0][k] = i;
            samples[1][k] = ii;
            // Integer forms of the identities, so III = II - I holds to the unit and the others to half a unit.
            samples[2][k] = ii - i;
            samples[3][k] = Half(-(i + ii));
            samples[4][k] = Half(2 * i - ii);
            samples[5][k] = Half(2 * ii - i);
            for (int p = 0; p < 6; p++)
                samples[6 + p][k] = Quantise(clean[6 + p][k] + e[3 + p][k] - (fault.LooseChest == p ? 0 : wilson));
        }

        var record = new WfdbRecord { Name = name, SamplingFrequency = heart.SamplingFrequency, SampleCount = n };
        for (int l = 0; l < 12; l++)
        {
            var s = samples[l];
            int sum = 0;
            foreach (int v in s) sum = unchecked(sum + v);
            record.Signals.Add(new WfdbSignal
            {
                FileName = name + ".dat",
                Format = 16,
                Gain = Gain,
                Baseline = 0,
                Units = "mV",
                AdcResolution = 16,
                AdcZero = 0,
                InitialValue = s[0],
                Checksum = (short)(sum & 0xFFFF),
                BlockSize = 0,
                Description = LeadSystem.Descriptions[l],
                Samples = s,
            });
        }
        record.Comments.AddRange(comments);
        return record;
    }

    // A chest input off the skin sees no heart: only a slow drift and a trace of the amplifier's noise. Its electrode
    // noise is replaced too, and the Wilson terminal the lead subtracts is added back, so the line is flat.
    static void Float(double[] lead, double[] electrode, double fs, Pcg32 rng)
    {
        double f = rng.Uniform(0.05, 0.15), phase = rng.Uniform(0, 2 * Math.PI);
        for (int k = 0; k < lead.Length; k++)
        {
            lead[k] = 0;
            electrode[k] = ElectrodeFault.LooseDriftMv * Math.Sin(2 * Math.PI * f * k / fs + phase) + 0.003 * rng.NextGaussian();
        }
    }

    // A resting tremor: a near-regular oscillation (its cycle drifting a few per cent) whose size waxes and wanes
    // slowly. On the right-arm electrode it reaches I, II and aVR whole, aVL and aVF by half, the chest leads by a
    // third through the Wilson terminal, and III not at all.
    static void Tremor(double[] electrode, double fs, Pcg32 rng)
    {
        double phase = rng.Uniform(0, 2 * Math.PI), swell = rng.Uniform(0, 2 * Math.PI);
        for (int k = 0; k < electrode.Length; k++)
        {
            double t = k / fs;
            phase += 2 * Math.PI * ElectrodeFault.TremorHz * (1 + 0.03 * Math.Sin(2 * Math.PI * t / 2.3)) / fs;
            double size = ElectrodeFault.TremorMv * (0.85 + 0.15 * Math.Sin(2 * Math.PI * t / 3.1 + swell));
            electrode[k] += size * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase + 0.7));
        }
    }

    /// <summary>
    /// One unit is 1 µV, so 0.8 mV becomes 800. Values beyond ±32767 are held at that limit to fit
    /// 16-bit samples.
    /// </summary>
    static int Quantise(double mv) => Math.Clamp((int)Math.Round(mv * Gain, MidpointRounding.AwayFromZero), -short.MaxValue, short.MaxValue);

    // Rounds an integer over 2 half away from zero, matching Quantise.
    static int Half(int twice) => twice >= 0 ? (twice + 1) / 2 : -((-twice + 1) / 2);
}
