using Kestor.Platform;

namespace Kestor.Autoplay;

/// <summary>
/// A deadly part that moves, as the bot watches it: where it has been, and once it has been seen coming round
/// again, how long one round takes, so that where it will be is where it was that many rounds ago.
/// </summary>
public sealed class MovingHazard(Collider collider)
{
    /// <summary>Seconds of watching kept: enough for two rounds of the slowest pendulum.</summary>
    private const float MemorySeconds = 16f;

    /// <summary>Samples kept; one a frame at 60 frames per second.</summary>
    private const int Capacity = (int)(MemorySeconds * 60f);

    /// <summary>Shortest and longest round the bot looks for, in seconds.</summary>
    private const float ShortestRound = 0.25f;
    private const float LongestRound = 7f;

    /// <summary>Seconds of the latest watching compared with the round before when judging a round.</summary>
    private const float CompareSeconds = 1.5f;

    /// <summary>How often the round is judged again, in seconds.</summary>
    private const float JudgeEvery = 1f;

    /// <summary>
    /// Mismatch (summed over the box's six sides) that two moments may have on top of one frame's movement and
    /// still count as the same place: the round seldom is a whole number of frames.
    /// </summary>
    private const float SamePlace = 0.1f;

    private readonly float[] times = new float[Capacity];
    private readonly SeenBox[] boxes = new SeenBox[Capacity];
    private int count;
    private float lastJudged = float.NegativeInfinity;

    public Collider Collider { get; } = collider;

    /// <summary>Everywhere it has been seen: where it may be when its round is not known yet.</summary>
    public SeenBox Envelope { get; private set; } = SeenBox.Empty;

    /// <summary>Seconds of one round; 0 while it is not known.</summary>
    public float Round { get; private set; }

    public SeenBox Latest => boxes[(count - 1) % Capacity];

    public void Watch(float now, SeenBox box)
    {
        if (count > 0 && now <= times[(count - 1) % Capacity])
            return;
        times[count % Capacity] = now;
        boxes[count % Capacity] = box;
        count++;
        Envelope = Envelope.Union(box);
        if (now - lastJudged >= JudgeEvery)
        {
            lastJudged = now;
            JudgeRound();
        }
    }

    /// <summary>Where it is expected <paramref name="secondsAhead"/> from the latest sighting.</summary>
    public SeenBox Expected(float secondsAhead)
    {
        if (secondsAhead <= 0f)
            return Latest;
        if (Round <= 0f)
            return Envelope;
        float rounds = MathF.Ceiling(secondsAhead / Round);
        return At(times[(count - 1) % Capacity] + secondsAhead - rounds * Round);
    }

    /// <summary>Where it was at a moment still remembered (the nearest sample).</summary>
    private SeenBox At(float time)
    {
        int oldest = Math.Max(0, count - Capacity);
        int low = oldest;
        int high = count - 1;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (times[mid % Capacity] < time)
                low = mid + 1;
            else
                high = mid;
        }
        if (low > oldest && time - times[(low - 1) % Capacity] < times[low % Capacity] - time)
            low--;
        return boxes[low % Capacity];
    }

    /// <summary>Finds the shortest delay after which the latest watching repeats, then sharpens it over as many rounds as memory holds.</summary>
    private void JudgeRound()
    {
        if (count < 2)
            return;
        float now = times[(count - 1) % Capacity];
        float oldest = times[Math.Max(0, count - Capacity) % Capacity];
        float seen = now - oldest;
        if (seen < ShortestRound + CompareSeconds)
            return;
        float step = (now - oldest) / Math.Min(count - 1, Capacity - 1);
        float best = 0f;
        float allowed = SamePlace + FrameMovement(now);
        for (float round = ShortestRound; round <= MathF.Min(LongestRound, seen - CompareSeconds); round += step)
        {
            if (Mismatch(round, now) < allowed)
            {
                best = Sharpen(round, now, step);
                break;
            }
        }
        Round = best;
    }

    private float Sharpen(float round, float now, float step)
    {
        float seen = now - times[Math.Max(0, count - Capacity) % Capacity] - CompareSeconds;
        int rounds = Math.Max(1, (int)(seen / round));
        float bestLag = round * rounds;
        float bestMismatch = float.MaxValue;
        for (int k = -4; k <= 4; k++)
        {
            float lag = round * rounds + k * step;
            if (lag <= 0f || lag > seen)
                continue;
            float mismatch = Mismatch(lag, now);
            if (mismatch < bestMismatch)
            {
                bestMismatch = mismatch;
                bestLag = lag;
            }
        }
        return bestLag / rounds;
    }

    /// <summary>How far it moves from one sample to the next, on average over the compared seconds.</summary>
    private float FrameMovement(float now)
    {
        float total = 0f;
        int samples = 0;
        for (int i = count - 1; i > Math.Max(0, count - Capacity); i--)
        {
            if (now - times[i % Capacity] > CompareSeconds)
                break;
            total += boxes[i % Capacity].Distance(boxes[(i - 1) % Capacity]);
            samples++;
        }
        return samples == 0 ? 0f : total / samples;
    }

    /// <summary>Mean distance between the latest seconds of watching and the same seconds one lag earlier.</summary>
    private float Mismatch(float lag, float now)
    {
        float total = 0f;
        int samples = 0;
        for (int i = count - 1; i >= Math.Max(0, count - Capacity); i--)
        {
            float t = times[i % Capacity];
            if (now - t > CompareSeconds)
                break;
            total += boxes[i % Capacity].Distance(At(t - lag));
            samples++;
        }
        return samples == 0 ? float.MaxValue : total / samples;
    }
}
