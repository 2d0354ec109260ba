using System.Diagnostics;
using System.Numerics;
using Kestor.Content.Course;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Presentation;

namespace Kestor.Bench;

/// <summary>
/// The frame cost of a course: a headless level whose crowd of a hundred stands tall and narrow (five wide) and runs
/// straight through twenty spinners and twenty pendulums, which turn and swing just clear of its lane the whole way,
/// every move swept against the crowd. Nobody is knocked out here: what knock-outs cost is the ragdoll benchmark's.
/// Times every <see cref="Engine.Tick"/> and counts the managed bytes the frames allocate.
/// </summary>
public static class CourseBench
{
    public const int CrowdSize = 100;

    public const int MovingParts = 40;

    private const float FrameStep = 1f / 60f;

    /// <summary>Frames before measuring: the crowd stands up tall, reaches full speed and enters the course.</summary>
    private const int WarmupFrames = 480;

    private const int MeasuredFrames = 1200;

    /// <summary>Physics layer of the road in the benchmark level.</summary>
    private const int ObstacleLayerNo = 9;

    /// <summary>Pixels of upward drag: twenty ranks tall, five characters wide.</summary>
    private const float DragUp = 9.25f * 21.5f;

    /// <summary>Where the course starts, and how far apart its moving parts stand along the road.</summary>
    private const float CourseStart = 40f;
    private const float Spacing = 3.5f;

    /// <summary>How far from the road's middle the parts turn and swing: a quarter unit clear of a lane five characters wide.</summary>
    private const float SpinnerX = 3.6f;
    private const float PendulumX = 2.9f;

    public readonly record struct Result(double MeanMs, double P99Ms, double AllocatedPerFrame, int Crowd)
    {
        public string Summary =>
            $"course {MovingParts}: mean {MeanMs:0.00} ms, p99 {P99Ms:0.00} ms, alloc {AllocatedPerFrame:0} B/frame, crowd {Crowd}";
    }

    public static Result Run()
    {
        var log = new RecordingLog();
        using var engine = BenchLevel.NewEngine(log);
        var level = BenchLevel.Build(engine, CrowdSize, LayerBits.Of(ObstacleLayerNo), FrameStep, BuildCourse);

        for (int frame = 0; frame < WarmupFrames; frame++)
            Step(engine, frame);
        var times = new double[MeasuredFrames];
        int logLinesBefore = log.Lines.Count;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(engine, WarmupFrames + frame);
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int logLines = log.Lines.Count - logLinesBefore;
        if (logLines > 0)
            Console.Error.WriteLine($"  course: {logLines} log lines while measuring, last: {log.Lines[^1].Message}");
        int crowd = level.AllCharactersList().Count;

        Array.Sort(times);
        double p99 = BenchLevel.P99(times);
        BenchLevel.ForgetSingletons();
        return new Result(times.Average(), p99, (double)allocated / MeasuredFrames, crowd);
    }

    /// <summary>A bare camera rig, a long road, and the moving parts in turns on either side of the lane.</summary>
    private static void BuildCourse(Engine engine)
    {
        engine.CreateObject("Camera Rig").AddComponent<CameraScript>();
        var road = engine.CreateObject("Road");
        road.Layer = ObstacleLayerNo;
        road.Transform.Position = new Vector3(0f, -0.5f, 400f);
        road.AddComponent<BoxCollider>().Size = new Vector3(2f * RevisedGameControl.RoadWidth, 1f, 1000f);

        var spinner = SpinnerTemplate.Template.Spawn(new TemplateValues()
            .With(SpinnerTemplate.Length, 3f).With(SpinnerTemplate.SpinSpeed, 240f));
        for (int i = 0; i < MovingParts; i++)
        {
            float side = i % 4 < 2 ? 1f : -1f;
            bool spins = i % 2 == 0;
            var at = new Vector3(side * (spins ? SpinnerX : PendulumX), 0f, CourseStart + i * Spacing);
            engine.Instantiate(spins ? spinner : Pendulum(i * 0.13f), at, Quaternion.Identity);
        }
    }

    /// <summary>A pendulum swung along the road beside the lane, its ball coming round at the height of the lowest ranks.</summary>
    private static SpawnTemplate Pendulum(float startValue) =>
        PendulumTemplate.Template.Spawn(new TemplateValues()
            .With(PendulumTemplate.PivotHeight, 5f).With(PendulumTemplate.ArmLength, 3.8f).With(PendulumTemplate.BallRadius, 0.5f)
            .With(PendulumTemplate.FrameWidth, 1.4f).With(PendulumTemplate.SwingMax, new Vector3(70f, 0f, 0f))
            .With(PendulumTemplate.FullSwingTime, 1.2f).With(PendulumTemplate.StartValue, startValue));

    /// <summary>The finger held down, dragged up over the first second and kept there: the crowd stands tall and runs.</summary>
    private static void Step(Engine engine, int frame)
    {
        float up = DragUp * Math.Min(frame, 60) / 60f;
        engine.Pointer.Feed(true, new Vector2(270f, 480f + up));
        engine.Tick(FrameStep);
    }
}
