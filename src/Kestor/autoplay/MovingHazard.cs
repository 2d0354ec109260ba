using System.Numerics;
using Kestor.Platform.Physics;

namespace Kestor.Autoplay;

/// <summary>
/// A deadly part that moves, as the bot watches it: its shape as a string of beads, where it has been, and once
/// it has been seen coming round again, how long one round takes, so that where it will be is where it was that
/// many rounds ago.
/// </summary>
public sealed class MovingHazard
{
    /// <summary>Seconds of watching kept: enough for two rounds of a slow pendulum.</summary>
    private const float MemorySeconds = 16f;

    /// <summary>Samples kept; one a frame at 60 frames per second.</summary>
    private const int Capacity = (int)(MemorySeconds * 60f);

    /// <summary>Shortest and longest round the bot looks for, in seconds.</summary>
    private const float ShortestRound = 0.25f;
    private const float LongestRound = 9f;

    /// <summary>Seconds of the latest watching compared with the round before when judging a round.</summary>
    private const float CompareSeconds = 1f;

    /// <summary>How often the round is judged again, in seconds.</summary>
    private const float JudgeEvery = 1f;

    /// <summary>
    /// Mismatch (summed over the shape's two ends) that two moments may have on top of one frame's movement and
    /// still count as the same place: a round seldom is a whole number of frames.
    /// </summary>
    private const float SamePlace = 0.1f;

    /// <summary>Spacing of the beads along a shape.</summary>
    private const float BeadSpacing = 0.4f;


    private readonly float[] times = new float[Capacity];
    private readonly Matrix4x4[] poses = new Matrix4x4[Capacity];
    private readonly Bead[] shape;
    private int count;
    private float lastJudged = float.NegativeInfinity;

    public MovingHazard(Collider collider)
    {
        Collider = collider;
        shape = Beads(collider);
    }

    public Collider Collider { get; }

    /// <summary>Seconds of one round; 0 while it is not known.</summary>
    public float Round { get; private set; }

    /// <summary>Everywhere the shape has been seen: where it may be while its round is not known.</summary>
    public SeenBox Envelope { get; private set; } = SeenBox.Empty;

    public void Watch(float now)
    {
        if (count > 0 && now <= times[(count - 1) % Capacity])
            return;
        times[count % Capacity] = now;
        var pose = Collider.Transform.LocalToWorld;
        poses[count % Capacity] = pose;
        count++;
        foreach (var bead in shape)
        {
            var centre = Vector3.Transform(bead.Centre, pose);
            Envelope = Envelope.Union(new SeenBox(centre - new Vector3(bead.Radius), centre + new Vector3(bead.Radius)));
        }
        if (now - lastJudged >= JudgeEvery)
        {
            lastJudged = now;
            JudgeRound();
        }
    }

    /// <summary>Adds the beads of the shape where it is expected <paramref name="secondsAhead"/> from the latest sighting, once its round is known.</summary>
    public void Expected(float secondsAhead, List<Bead> beads)
    {
        if (count == 0)
            return;
        if (secondsAhead <= 0f)
        {
            Place(poses[(count - 1) % Capacity], beads);
        }
        else if (Round > 0f)
        {
            float latest = times[(count - 1) % Capacity];
            float rounds = MathF.Ceiling(secondsAhead / Round);
            Place(poses[Nearest(latest + secondsAhead - rounds * Round) % Capacity], beads);
        }
    }

    /// <summary>The shape as beads in its object's own axes: a ball for a sphere, a row or grid of balls along a box or capsule.</summary>
    private static Bead[] Beads(Collider collider)
    {
        var scale = Vector3.Abs(collider.Transform.LossyScale);
        switch (collider)
        {
            case SphereCollider sphere:
                return [new Bead(sphere.Center, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))];
            case BoxCollider box:
                return Grid(box.Center, box.Size, scale);
            case CapsuleCollider capsule:
                {
                    float radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
                    var size = new Vector3(2f * capsule.Radius, capsule.Height, 2f * capsule.Radius);
                    return Grid(capsule.Center, size, scale, radius);
                }
            default:
                return [new Bead(Vector3.Zero, 0.5f)];
        }
    }

    private static Bead[] Grid(Vector3 centre, Vector3 size, Vector3 scale, float? radius = null)
    {
        var world = size * scale;
        int nx = Math.Max(1, (int)MathF.Ceiling(world.X / BeadSpacing));
        int ny = Math.Max(1, (int)MathF.Ceiling(world.Y / BeadSpacing));
        int nz = Math.Max(1, (int)MathF.Ceiling(world.Z / BeadSpacing));
        var cell = world / new Vector3(nx, ny, nz);
        float r = radius ?? 0.5f * cell.Length();
        var beads = new Bead[nx * ny * nz];
        int n = 0;
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < ny; j++)
            {
                for (int k = 0; k < nz; k++)
                {
                    var local = centre - size * 0.5f + size * new Vector3((i + 0.5f) / nx, (j + 0.5f) / ny, (k + 0.5f) / nz);
                    beads[n++] = new Bead(local, r);
                }
            }
        }
        return beads;
    }

    private void Place(Matrix4x4 pose, List<Bead> beads)
    {
        foreach (var bead in shape)
            beads.Add(bead with { Centre = Vector3.Transform(bead.Centre, pose) });
    }

    /// <summary>The remembered sample nearest a moment.</summary>
    private int Nearest(float time)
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
        return low;
    }

    /// <summary>
    /// How far apart the shape's two ends are in two places. A shape turned end for end about its middle fills
    /// the same room, so a bar after half a turn counts as back where it was.
    /// </summary>
    private float Distance(Matrix4x4 a, Matrix4x4 b)
    {
        var firstA = Vector3.Transform(shape[0].Centre, a);
        var lastA = Vector3.Transform(shape[^1].Centre, a);
        var firstB = Vector3.Transform(shape[0].Centre, b);
        var lastB = Vector3.Transform(shape[^1].Centre, b);
        return MathF.Min(Vector3.Distance(firstA, firstB) + Vector3.Distance(lastA, lastB),
            Vector3.Distance(firstA, lastB) + Vector3.Distance(lastA, firstB));
    }

    /// <summary>Finds the shortest delay after which the latest watching repeats, then sharpens it over as many rounds as memory holds.</summary>
    private void JudgeRound()
    {
        if (count < 2)
            return;
        float now = times[(count - 1) % Capacity];
        float seen = now - times[Math.Max(0, count - Capacity) % Capacity];
        if (seen < ShortestRound + CompareSeconds)
            return;
        float step = seen / Math.Min(count - 1, Capacity - 1);
        float allowed = SamePlace + FrameMovement(now);
        float best = 0f;
        for (float round = ShortestRound; round <= MathF.Min(LongestRound, seen - CompareSeconds); round += step)
        {
            if (Mismatch(round, now) < allowed)
            {
                best = Sharpen(round, now, step, seen);
                break;
            }
        }
        Round = best;
    }

    private float Sharpen(float round, float now, float step, float seen)
    {
        int rounds = Math.Max(1, (int)((seen - CompareSeconds) / round));
        float bestLag = round * rounds;
        float bestMismatch = float.MaxValue;
        for (int k = -6; k <= 6; k++)
        {
            float lag = round * rounds + k * step;
            if (lag <= 0f || lag > seen - CompareSeconds)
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
            total += Distance(poses[i % Capacity], poses[(i - 1) % Capacity]);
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
            total += Distance(poses[i % Capacity], poses[Nearest(t - lag) % Capacity]);
            samples++;
        }
        return samples == 0 ? float.MaxValue : total / samples;
    }
}
