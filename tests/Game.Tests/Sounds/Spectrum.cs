/*
 * Turns the first samples of a clip into one magnitude per frequency bin, all in the constructor;
 * the queries then only read that array. The samples are windowed, transformed in place by Fft,
 * and only the lower half is kept, since for real input the upper half mirrors it. Bin i stands
 * for i * BinHz, the factor the queries use to go between hertz and bins.
 */
namespace Game.Tests.Sounds;

/// <summary>Magnitude spectrum of a stretch of mono samples (Hann window, radix-2 FFT), for checking what a clip holds.</summary>
internal sealed class Spectrum
{
    private readonly double[] _magnitude;

    public Spectrum(float[] samples, int sampleRate, int size = 65536)
    {
        // Samples past size are ignored. Size must be a power of two, because Fft splits it in
        // halves down to pairs.
        if (samples.Length < size) throw new ArgumentException($"needs {size} samples, has {samples.Length}");
        var re = new double[size];
        var im = new double[size];
        // The window fades both ends to zero, so a tone cut off mid-cycle leaks less into distant
        // bins.
        for (int i = 0; i < size; i++) re[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
        Fft(re, im);
        _magnitude = new double[size / 2];
        for (int i = 0; i < _magnitude.Length; i++) _magnitude[i] = Math.Sqrt(re[i] * re[i] + im[i] * im[i]);
        // At 44100 Hz and the default size a bin is about 0.67 Hz wide.
        BinHz = sampleRate / (double)size;
    }

    public double BinHz { get; }

    /// <summary>Frequency of the strongest bin between the two bounds, refined between neighbouring bins.</summary>
    public double Peak(double fromHz, double toHz)
    {
        // Both bounds stay one bin inside the array, so the neighbours of the best bin can be read
        // below.
        int from = Math.Max(1, (int)(fromHz / BinHz)), to = Math.Min(_magnitude.Length - 2, (int)(toHz / BinHz));
        int best = from;
        for (int i = from; i <= to; i++) if (_magnitude[i] > _magnitude[best]) best = i;
        double a = _magnitude[best - 1], b = _magnitude[best], c = _magnitude[best + 1];
        // The top of the parabola through the three magnitudes: 1, 3, 2 gives 0.5 * -1 / -3, about
        // 0.17 of a bin towards the larger neighbour.
        double shift = 0.5 * (a - c) / (a - 2 * b + c);
        return (best + shift) * BinHz;
    }

    /// <summary>Energy within ±<paramref name="halfWidthHz"/> of <paramref name="hz"/>.</summary>
    public double EnergyNear(double hz, double halfWidthHz)
    {
        int from = Math.Max(0, (int)((hz - halfWidthHz) / BinHz)), to = Math.Min(_magnitude.Length - 1, (int)((hz + halfWidthHz) / BinHz));
        double sum = 0;
        for (int i = from; i <= to; i++) sum += _magnitude[i] * _magnitude[i];
        return sum;
    }

    /// <summary>Energy between two frequencies.</summary>
    public double EnergyBetween(double fromHz, double toHz) => EnergyNear((fromHz + toHz) / 2, (toHz - fromHz) / 2);

    /// <summary>Frequency below which half of the energy lies.</summary>
    public double Median()
    {
        double total = 0;
        foreach (double m in _magnitude) total += m * m;
        double sum = 0;
        for (int i = 0; i < _magnitude.Length; i++)
        {
            sum += _magnitude[i] * _magnitude[i];
            // For silence the total is 0, so bin 0 already passes and the median is 0 Hz.
            if (sum >= total / 2) return i * BinHz;
        }
        return _magnitude.Length * BinHz;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the input in bit-reversed order, which the in-place passes below need: for n = 8, i
        // = 1, 2, 3 pair with j = 4, 2, 6. Swapping only when i < j keeps a pair from being
        // swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2 * Math.PI / length;
            for (int start = 0; start < n; start += length)
            {
                for (int k = 0; k < length / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = start + k, b = a + length / 2;
                    double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    // The b half is written first because it needs the old value of a.
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
            }
        }
    }
}
