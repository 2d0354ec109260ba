using System.Diagnostics;
using System.Numerics;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Presentation;

namespace Kestor.Bench;

/// <summary>
/// The frame cost of the bridge: a headless level whose road breaks off in a gap of ten unit heights, and a crowd
/// of 100 held running into it. Times every frame from the take-over to the hand-back (forming the column, tipping
/// it, the crossing and the settling) and counts the managed bytes those frames allocate.
/// </summary>
public static class BridgeBench
{
    public const int CrowdSize = 100;

    public const int BridgeLength = 10;

    private const float FrameStep = 1f / 60f;

    private const int ObstacleLayerNo = 9;

    private const float StartZ = 30f;
    private const float GapStartZ = 60f;

    /// <summary>Longest the run may take before it is given up: the sequence hands back within half a minute.</summary>
    private const int MaxFrames = 6000;

    private static float GapEndZ => GapStartZ + BridgeLength * 1.85f;

    private static float EndZ => GapEndZ + 15f;

    public readonly record struct Result(int Frames, double MeanMs, double P99Ms, double AllocatedPerFrame)
    {
        public string Summary => $"bridge {CrowdSize}: mean {MeanMs:0.00} ms, p99 {P99Ms:0.00} ms, alloc {AllocatedPerFrame:0} B/frame, frames {Frames}";
    }

    public static Result Run()
    {
        using var engine = BenchLevel.NewEngine(new RecordingLog());
        var level = BenchLevel.Build(engine, CrowdSize, LayerBits.Of(ObstacleLayerNo), FrameStep, BuildCourse);

        var times = new List<double>(MaxFrames);
        long allocated = 0;
        bool released = false;
        for (int frame = 0; frame < MaxFrames && !released; frame++)
        {
            bool takenOver = level.setPieceTakeOver;
            engine.Pointer.Feed(true, new Vector2(270f, 480f));
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.Tick(FrameStep);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (takenOver || level.setPieceTakeOver)
            {
                times.Add(ms);
                allocated += used;
            }
            released = takenOver && !level.setPieceTakeOver;
        }
        BenchLevel.ForgetSingletons();
        if (!released)
            Console.Error.WriteLine($"  bridge {CrowdSize}: the crowd was not handed back within {MaxFrames} frames");
        if (times.Count == 0)
            return new Result(0, 0, 0, 0);
        times.Sort();
        return new Result(times.Count, times.Average(), BenchLevel.P99(times), (double)allocated / times.Count);
    }

    /// <summary>A bare camera rig, the road up to the gap and on from its far side, and the bridge.</summary>
    private static void BuildCourse(Engine engine)
    {
        engine.CreateObject("Camera Rig").AddComponent<CameraScript>();
        Road(engine, -20f, GapStartZ);
        Road(engine, GapEndZ, GapEndZ + 300f);
        var values = new TemplateValues()
            .With(BridgeTemplate.StartZ, StartZ).With(BridgeTemplate.GapStartZ, GapStartZ).With(BridgeTemplate.GapEndZ, GapEndZ)
            .With(BridgeTemplate.EndZ, EndZ).With(BridgeTemplate.BridgeLength, BridgeLength);
        engine.Instantiate(BridgeTemplate.Template.Spawn(values), Vector3.Zero, Quaternion.Identity);
    }

    private static void Road(Engine engine, float fromZ, float toZ)
    {
        var road = engine.CreateObject("Road");
        road.Layer = ObstacleLayerNo;
        road.Transform.Position = new Vector3(0f, -0.5f, (fromZ + toZ) * 0.5f);
        road.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, toZ - fromZ);
    }
}
