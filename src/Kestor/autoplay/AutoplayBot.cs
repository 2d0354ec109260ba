using System.Numerics;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;

namespace Kestor.Autoplay;

/// <summary>
/// Plays any level as a player would, with one finger: before every frame it looks at the scene (the deadly
/// parts and how they move, the waiting characters, its own crowd), plans the crowd's way along the road ahead,
/// and holds, drags or lifts the finger to follow it: steering round deadly parts, standing tall to fit through
/// a narrow gap or to reach characters up on a platform, going wide to collect, and standing still until a
/// moving part has swung out of the way. It has no script for any level, and plays the same way every time.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Seconds of standing still the bot weighs when the way ahead is blocked by something that moves.</summary>
    private static readonly float[] Waits = [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 4f];

    /// <summary>Frames the finger stays down, then up, when it taps through a message.</summary>
    private const int TapFrames = 20;

    /// <summary>Slices ahead whose planned place the crowd is steered to: it is already moving when it gets there.</summary>
    private const int SteerAhead = 2;

    /// <summary>Slices ahead within which a planned change of height is asked for: reshaping takes about a second.</summary>
    private const int ReshapeLead = 14;

    /// <summary>Frames between two looks at the road ahead: twenty a second, quicker than a player reacts.</summary>
    private const int PlanEvery = 3;

    /// <summary>Step of the bot's reckoning of when the crowd gets where: one frame of the headless game.</summary>
    private const float ReckoningStep = 1f / 60f;

    /// <summary>Least share of full speed reckoned with, so that a crowd just setting off is not taken never to arrive.</summary>
    private const float SlowestShare = 0.05f;

    /// <summary>World units per pixel of drag when the scene has no swerve input to ask: the swerve's own defaults.</summary>
    private const float DefaultPerPixelX = 0.05f;
    private const float DefaultPerPixelY = 0.1f;

    private readonly Engine engine;
    private readonly Finger finger;
    private readonly CrowdView crowd = new();
    private readonly CourseView course = new();
    private readonly RoutePlanner planner = new();
    private readonly float[] runningSeconds = new float[RoutePlanner.Slices];
    private readonly float[] startingSeconds = new float[RoutePlanner.Slices];
    private int tapFrame;
    private int framesToPlan;
    private float targetX;
    private int ranks = 1;

    private readonly bool steers;

    /// <param name="steers">False for a player who only holds the finger down once the level runs and never steers.</param>
    public AutoplayBot(Engine engine, bool steers = true)
    {
        this.engine = engine;
        this.steers = steers;
        finger = new Finger(engine.Pointer, engine.Screen);
    }

    /// <summary>True while the bot stands the crowd still to let a moving part pass.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Looks, plans and moves the finger; call it before every frame.</summary>
    public void Think()
    {
        float now = engine.Time.Now;
        var level = RevisedGameControl.CurrentLevel;
        // The moving parts are watched from the moment the level is there, as a player watches them during its start.
        if (level is not null)
            course.Survey(engine.Components, now);
        if (level is null || !RevisedGameControl.LevelInProgress)
        {
            TapThroughMessages(now);
            return;
        }
        if (tapFrame > 0)
        {
            // A finger still down from a tap must come up first: the level starts on a fresh press.
            tapFrame = 0;
            if (finger.Down)
            {
                finger.Lift();
                return;
            }
        }
        crowd.Measure(engine.Components);
        if (level.setPieceTakeOver || crowd.Count == 0 || !steers)
        {
            finger.Drag(Vector2.Zero, now);
            return;
        }
        var road = Facts(level);
        if (--framesToPlan <= 0)
        {
            framesToPlan = PlanEvery;
            Plan(road, level, now);
        }
        if (Waiting)
        {
            finger.Lift();
            return;
        }
        var input = engine.FindObjectOfType<RevisedPlayerInput>();
        var target = level.TargetPosition;
        float targetY = road.UnitHeight * (crowd.LowestRank + ranks - 0.5f);
        float perPixelX = input?.inputMultiplierHorizontal ?? DefaultPerPixelX;
        float perPixelY = input?.inputMultiplierVertical ?? DefaultPerPixelY;
        finger.Drag(new Vector2((targetX - target.X) / perPixelX, (targetY - target.Y) / perPixelY), now);
    }

    private void Plan(in RoadFacts road, LevelControl level, float now)
    {
        Arrivals(level, finger.Down ? now - finger.DownSince : 0f, runningSeconds);
        planner.Plan(road, crowd, course, level.zPosition, runningSeconds, 0f);
        Waiting = false;
        if (planner.NearKnockOuts > 0f && course.HasMovingHazards)
            Waiting = ConsiderWaiting(road, level);
        targetX = Math.Clamp(planner.PathX[SteerAhead], -road.HalfWidth + road.UnitWidth * 0.5f, road.HalfWidth - road.UnitWidth * 0.5f);
        ranks = Math.Clamp(planner.RanksToAsk(road, ReshapeLead), 1, crowd.Count);
    }

    /// <summary>
    /// Whether standing still a little gets the crowd past with fewer losses than running on (planning the wait's
    /// way when it does), or lets it watch a moving part ahead whose round it has not made out yet.
    /// </summary>
    private bool ConsiderWaiting(in RoadFacts road, LevelControl level)
    {
        float running = planner.NearKnockOuts;
        if (course.UnknownAhead(level.zPosition, RoutePlanner.NearDistance) && planner.StandingKnockOuts(road, crowd, course, level.zPosition, 0f) == 0f)
            return true;
        Arrivals(level, 0f, startingSeconds);
        foreach (float wait in Waits)
        {
            planner.Plan(road, crowd, course, level.zPosition, startingSeconds, wait);
            float lost = planner.NearKnockOuts + planner.StandingKnockOuts(road, crowd, course, level.zPosition, wait);
            if (lost < running * 0.5f || lost == 0f)
                return true;
        }
        planner.Plan(road, crowd, course, level.zPosition, runningSeconds, 0f);
        return false;
    }

    private static RoadFacts Facts(LevelControl level)
    {
        var unit = RevisedGameControl.UnitSize;
        var control = RevisedGameControl.inst!;
        float lateral = level.levelLateralSpeed > 0f ? level.levelLateralSpeed : control.defaultLateralSpeed;
        return new RoadFacts(RevisedGameControl.RoadWidth, unit.X, unit.Y, lateral / RevisedGameControl.ForwardSpeed);
    }

    /// <summary>Seconds until the crowd reaches each slice ahead, running from now, <paramref name="running"/> seconds after it started.</summary>
    private void Arrivals(LevelControl level, float running, float[] seconds)
    {
        float speed = RevisedGameControl.ForwardSpeed;
        float acceleration = RevisedGameControl.ForwardAcceleration;
        float distance = 0f;
        float t = 0f;
        int slice = 0;
        while (slice < seconds.Length)
        {
            if (distance >= slice * RoutePlanner.SliceDepth)
            {
                seconds[slice++] = t;
                continue;
            }
            float since = running + t;
            float v = since < acceleration ? speed * level.forwardAccelerationCurve.Evaluate(since / acceleration) : speed;
            distance += MathF.Max(v, SlowestShare * speed) * ReckoningStep;
            t += ReckoningStep;
        }
    }

    private void TapThroughMessages(float now)
    {
        tapFrame++;
        if (tapFrame % (2 * TapFrames) == TapFrames)
            finger.Press(now);
        else if (tapFrame % (2 * TapFrames) == 0)
            finger.Lift();
    }
}
