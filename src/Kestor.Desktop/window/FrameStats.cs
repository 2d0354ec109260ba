using System.Globalization;

namespace Kestor.Desktop.Window;

/// <summary>Frame times of a run, summed up as mean, 99th percentile and frames per second.</summary>
internal sealed class FrameStats(int expectedFrames)
{
    /// <summary>The first frames load scenes and warm caches; they say nothing about play.</summary>
    public const int WarmUpFrames = 30;

    private readonly List<double> milliseconds = new(Math.Max(expectedFrames, 0));

    public int Count => milliseconds.Count;

    public void Add(double frameMilliseconds) => milliseconds.Add(frameMilliseconds);

    /// <summary>"frames N: mean X ms, p99 Y ms, fps Z", leaving the warm-up out when there is more.</summary>
    public string Summary()
    {
        int skip = milliseconds.Count > WarmUpFrames ? WarmUpFrames : 0;
        var times = milliseconds.GetRange(skip, milliseconds.Count - skip);
        if (times.Count == 0)
            return "frames 0: mean 0 ms, p99 0 ms, fps 0";
        double sum = 0;
        foreach (double t in times)
            sum += t;
        double mean = sum / times.Count;
        times.Sort();
        double p99 = times[Math.Clamp((int)Math.Ceiling(times.Count * 0.99) - 1, 0, times.Count - 1)];
        double fps = mean > 0 ? 1000.0 / mean : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {milliseconds.Count}: mean {mean:F2} ms, p99 {p99:F2} ms, fps {fps:F1}");
    }
}
