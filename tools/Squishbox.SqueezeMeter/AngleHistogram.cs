namespace Squishbox.SqueezeMeter;

/// <summary>Angles in degrees, binned by a tenth of a degree, for a worst value and percentiles without keeping every sample.</summary>
internal sealed class AngleHistogram
{
    private const int BINS_PER_DEGREE = 10;
    private readonly long[] _bins = new long[180 * BINS_PER_DEGREE + 1];
    private long _count;

    public float Worst { get; private set; }

    public long Count => _count;

    public void Add(float degrees)
    {
        _bins[Math.Clamp((int)(degrees * BINS_PER_DEGREE), 0, _bins.Length - 1)]++;
        _count++;
        if (degrees > Worst)
            Worst = degrees;
    }

    public float Percentile(double share)
    {
        if (_count == 0)
            return 0f;
        var rank = (long)Math.Ceiling(share * _count);
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
                return (i + 0.5f) / BINS_PER_DEGREE;
        }

        return Worst;
    }
}
