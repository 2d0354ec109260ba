using System.Diagnostics;
using System.Numerics;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Overlay;
using Kestor.Content.SetPieces;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;

namespace Kestor.Bench;

/// <summary>
/// The frame cost of the end bounce: a headless level whose road ends at an edge just ahead of a crowd of a
/// hundred, with the game's end bounce. Times every <see cref="Engine.Tick"/> from the take-over, through the
/// tower's build and tipping and the jump of a hundred ragdolls onto the pads, to the score; the first round
/// warms up and is not counted, but its worst frame is shown apart: a player's first end bounce runs code the
/// runtime has not yet recompiled at full optimisation.
/// </summary>
public static class BounceBench
{
    public const int CrowdSize = 100;

    private const int Rounds = 3;

    private const float FrameStep = 1f / 60f;

    /// <summary>Where the crowd is taken over and where the road's edge is: a short run-up.</summary>
    private const float StartZ = 2f;
    private const float EdgeZ = 30f;

    /// <summary>Frames after which a round is cut short if the score never came.</summary>
    private const int MaxFrames = 60 * 60;

    public readonly record struct Result(double MeanMs, double P99Ms, double WorstMs, double FirstRoundWorstMs, double AllocatedPerFrame, int Frames, int Bodies)
    {
        public string Summary =>
            $"bounce {CrowdSize}: mean {MeanMs:0.00} ms, p99 {P99Ms:0.00} ms, worst {WorstMs:0.00} ms (first round {FirstRoundWorstMs:0.00} ms), " +
            $"alloc {AllocatedPerFrame:0} B/frame, frames {Frames}, bodies {Bodies}";
    }

    public static Result Run()
    {
        var times = new List<double>();
        long allocated = 0;
        int bodies = 0;
        int frames = 0;
        double firstRoundWorst = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var (roundTimes, roundAllocated, roundBodies) = RunRound();
            if (round == 0)
            {
                firstRoundWorst = roundTimes.Max();
                continue;
            }
            times.AddRange(roundTimes);
            allocated += roundAllocated;
            bodies = Math.Max(bodies, roundBodies);
            frames = roundTimes.Count;
        }
        times.Sort();
        double p99 = BenchLevel.P99(times);
        return new Result(times.Average(), p99, times[^1], firstRoundWorst, (double)allocated / times.Count, frames, bodies);
    }

    private static (List<double> Times, long Allocated, int Bodies) RunRound()
    {
        using var engine = BenchLevel.NewEngine(new RecordingLog());
        var level = BenchLevel.Build(engine, CrowdSize, GameLayers.ObstacleLayer, FrameStep, BuildCourse);

        var times = new List<double>(MaxFrames);
        int bodies = 0;
        engine.Pointer.Feed(true, new Vector2(270f, 480f));
        while (!level.setPieceTakeOver && times.Count < MaxFrames)
            engine.Tick(FrameStep);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        while (RevisedGameControl.LevelInProgress && times.Count < MaxFrames)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Tick(FrameStep);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bodies = Math.Max(bodies, engine.Physics.BodyCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (RevisedGameControl.LevelInProgress)
            Console.Error.WriteLine($"  bounce {CrowdSize}: no score after {MaxFrames} frames");
        BenchLevel.ForgetSingletons();
        return (times, allocated, bodies);
    }

    /// <summary>A bare camera rig, the road up to the edge and the end bounce, from the game's templates.</summary>
    private static void BuildCourse(Engine engine)
    {
        CameraRigBuilder.Build(engine.Scenes.ActiveScene);
        var road = new TemplateValues().With(RoadTemplate.Length, EdgeZ + 10f);
        engine.Instantiate(RoadTemplate.Template.Spawn(road), new Vector3(0f, 0f, -10f), Quaternion.Identity);
        var end = new TemplateValues().With(EndBounceTemplate.StartZ, StartZ).With(EndBounceTemplate.EdgeZ, EdgeZ);
        engine.Instantiate(EndBounceTemplate.Template.Spawn(end), Vector3.Zero, Quaternion.Identity);
    }
}
