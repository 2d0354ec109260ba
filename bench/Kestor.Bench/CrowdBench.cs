using System.Diagnostics;
using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Presentation;

namespace Kestor.Bench;

/// <summary>
/// The frame cost of a running crowd: a headless level with the game's road and a crowd of a given size,
/// while a scripted finger holds the crowd running and keeps reshaping it, over and over: drags the target up
/// tall (the crowd climbs into columns), swerves it across the road and back while tall, and drags it down
/// to the road (the crowd steps down into a wide block). Times every <see cref="Engine.Tick"/> and counts the
/// managed bytes the frames allocate.
/// </summary>
public static class CrowdBench
{
    public static readonly int[] Sizes = [50, 200, 500];

    /// <summary>Frames run before measuring: two rounds of the script, so the crowd has been every shape it takes and the code is compiled.</summary>
    private const int WarmupFrames = 1200;

    private const int MeasuredFrames = 1800;

    private const float FrameStep = 1f / 60f;

    /// <summary>Physics layer of the road in the benchmark level.</summary>
    private const int ObstacleLayerNo = 9;

    /// <summary>Frames of one round of the script: up tall, across and back, down wide, and a rest.</summary>
    private const int ScriptPeriod = 600;

    /// <summary>Pixels of upward drag per rank the target climbs (half a rank height per rank, at 0.1 units a pixel).</summary>
    private const float PixelsPerRank = 9.25f;

    /// <summary>Ranks the target is dragged up each round at least; twice the height of the block the crowd forms up as when that is more.</summary>
    private const int TallRanks = 12;

    /// <summary>Pixels the drag down goes past the road's height, so the target is on the lowest rank every round.</summary>
    private const float DownPastFloor = 40f;

    /// <summary>Pixels the finger travels to each side: three units of road.</summary>
    private const float DragWidth = 60f;

    public readonly record struct Result(int Size, double MeanMs, double P99Ms, double AllocatedPerFrame, int Bodies, int LogLines)
    {
        public string Summary => $"crowd {Size}: mean {MeanMs:0.00} ms, p99 {P99Ms:0.00} ms, alloc {AllocatedPerFrame:0} B/frame, bodies {Bodies}";
    }

    public static Result Run(int size)
    {
        var log = new CountingLog();
        using var engine = BenchLevel.NewEngine(log);
        BenchLevel.Build(engine, size, LayerBits.Of(ObstacleLayerNo), FrameStep, BuildCourse);

        int formedRanks = (int)MathF.Ceiling(size / MathF.Floor(2f * RevisedGameControl.RoadWidth / RevisedGameControl.UnitSize.X));
        // The first crossing up from the road's height costs a whole half rank more.
        float up = PixelsPerRank * (Math.Max(TallRanks, 2 * formedRanks) + 1.5f);
        for (int frame = 0; frame < WarmupFrames; frame++)
            Step(engine, frame, up);

        var times = new double[MeasuredFrames];
        int logLinesBefore = log.Count;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(engine, WarmupFrames + frame, up);
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int logLines = log.Count - logLinesBefore;
        int bodies = engine.Physics.BodyCount;

        Array.Sort(times);
        double mean = times.Average();
        double p99 = BenchLevel.P99(times);
        BenchLevel.ForgetSingletons();
        if (logLines > 0)
            Console.Error.WriteLine($"  crowd {size}: {logLines} log lines while measuring, last: {log.Last}");
        return new Result(size, mean, p99, (double)allocated / MeasuredFrames, bodies, logLines);
    }

    /// <summary>A bare camera rig and a long road on the obstacle layer.</summary>
    private static void BuildCourse(Engine engine)
    {
        engine.CreateObject("Camera Rig").AddComponent<CameraScript>();
        var road = engine.CreateObject("Road");
        road.Layer = ObstacleLayerNo;
        road.Transform.Position = new Vector3(0f, -0.5f, 400f);
        road.AddComponent<BoxCollider>().Size = new Vector3(2f * RevisedGameControl.RoadWidth, 1f, 1000f);
    }

    /// <summary>
    /// One frame with the finger where the script has it. Each round: up by <paramref name="up"/> pixels (frames 0-60), held (to 150),
    /// across to the right (to 210), over to the left (to 330), back to the middle (to 390), down past the road
    /// (to 450), held wide (to 600). Each round starts where the last ended, so the finger's height only drifts.
    /// </summary>
    private static void Step(Engine engine, int frame, float up)
    {
        int round = frame / ScriptPeriod;
        int t = frame % ScriptPeriod;
        float height = t < 60 ? up * t / 60f
            : t < 390 ? up
            : t < 450 ? up - (up + DownPastFloor) * (t - 390) / 60f
            : -DownPastFloor;
        float across = t < 150 ? 0f
            : t < 210 ? (t - 150) / 60f
            : t < 330 ? 1f - 2f * (t - 210) / 120f
            : t < 390 ? -1f + (t - 330) / 60f
            : 0f;
        float y = 480f - DownPastFloor * round + height;
        engine.Pointer.Feed(true, new Vector2(270f + DragWidth * across, y));
        engine.Tick(FrameStep);
    }

    /// <summary>A log that only counts its lines and keeps the last, so the figures measure the game and not a log's storage.</summary>
    private sealed class CountingLog : ILog
    {
        public int Count { get; private set; }

        public string Last { get; private set; } = "";

        public void Info(string message) => Note(message);

        public void Warning(string message) => Note(message);

        public void Error(string message) => Note(message);

        private void Note(string message)
        {
            Count++;
            Last = message;
        }
    }
}
