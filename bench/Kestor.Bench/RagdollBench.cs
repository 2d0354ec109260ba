using System.Diagnostics;
using System.Numerics;
using Kestor.Content;
using Kestor.Content.Overlay;
using Kestor.Platform;
using Kestor.Platform.Services;

namespace Kestor.Bench;

/// <summary>
/// The frame cost of knock-outs: a headless level whose crowd runs at full speed and stops, and in that moment
/// twenty of its characters are knocked out at once. Times every <see cref="Engine.Tick"/> while the ragdolls
/// fall and settle on the road, over several rounds (the first one warms up and is not counted).
/// </summary>
public static class RagdollBench
{
    public const int KnockedOut = 20;

    /// <summary>The crowd before the knock-out: the knocked-out twenty and ten who stay.</summary>
    private const int CrowdSize = 30;

    private const int Rounds = 6;

    /// <summary>Frames of running before the knock-out, so the crowd is at full speed.</summary>
    private const int RunFrames = 90;

    /// <summary>Frames measured after the knock-out: four seconds of falling and settling.</summary>
    private const int MeasuredFrames = 240;

    private const float FrameStep = 1f / 60f;

    /// <summary>
    /// Frames after the knock-out by which the ragdolls are down on the road. Some still roll on slowly and now and
    /// then touch a body they had not touched, which the physics library pays for with a few bytes.
    /// </summary>
    private const int SettledFrame = 180;

    public readonly record struct Result(double MeanMs, double P99Ms, double AllocatedPerFrame, double SettledPerFrame, int Bodies)
    {
        public string Summary =>
            $"ragdolls {KnockedOut}: mean {MeanMs:0.00} ms, p99 {P99Ms:0.00} ms, alloc {AllocatedPerFrame:0} B/frame, settled {SettledPerFrame:0} B/frame, bodies {Bodies}";
    }

    public static Result Run()
    {
        var times = new List<double>();
        long allocated = 0;
        long settled = 0;
        int bodies = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var (roundTimes, roundAllocated, roundSettled, roundBodies) = RunRound();
            if (round == 0)
                continue;
            times.AddRange(roundTimes);
            allocated += roundAllocated;
            settled += roundSettled;
            bodies = Math.Max(bodies, roundBodies);
        }
        times.Sort();
        double p99 = BenchLevel.P99(times);
        int settledFrames = (Rounds - 1) * (MeasuredFrames - SettledFrame);
        return new Result(times.Average(), p99, (double)allocated / times.Count, (double)settled / settledFrames, bodies);
    }

    private static (double[] Times, long Allocated, long Settled, int Bodies) RunRound()
    {
        using var engine = BenchLevel.NewEngine(new RecordingLog());
        var level = BenchLevel.Build(engine, CrowdSize, GameLayers.ObstacleLayer, FrameStep, BuildCourse);

        for (int frame = 0; frame < RunFrames; frame++)
        {
            engine.Pointer.Feed(true, new Vector2(270f, 480f));
            engine.Tick(FrameStep);
        }
        engine.Pointer.Feed(false, new Vector2(270f, 480f));
        var crowd = level.AllCharactersList();
        for (int i = 0; i < KnockedOut; i++)
            crowd[i].RagdollAndLeave(Vector3.UnitZ, true);

        var times = new double[MeasuredFrames];
        int bodies = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long settledBefore = 0;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            if (frame == SettledFrame)
                settledBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.Tick(FrameStep);
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bodies = Math.Max(bodies, engine.Physics.BodyCount);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        BenchLevel.ForgetSingletons();
        return (times, after - allocatedBefore, after - settledBefore, bodies);
    }

    /// <summary>The game's camera rig and a long road piece.</summary>
    private static void BuildCourse(Engine engine)
    {
        CameraRigBuilder.Build(engine.Scenes.ActiveScene);
        engine.Instantiate(RoadTemplate.Template.Spawn(new Content.Levels.TemplateValues().With(RoadTemplate.Length, 1000f)),
            new Vector3(0f, 0f, -20f), Quaternion.Identity);
    }
}
