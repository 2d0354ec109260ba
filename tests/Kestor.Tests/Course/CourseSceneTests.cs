using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Course;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Tests.Bodies;
using Kestor.Tests.Support;

namespace Kestor.Tests.Course;

/// <summary>Crowds meeting the course in a headless game: who is knocked out is worked out from where everyone stood.</summary>
public class CourseSceneTests
{
    /// <summary>Radius of a character's body, and how far its capsule's core runs above its feet.</summary>
    private const float BodyRadius = CharacterTemplate.FigureWidth * 0.5f;
    private const float CoreBottom = BodyRadius;
    private const float CoreTop = CharacterTemplate.FigureHeight - BodyRadius;

    /// <summary>
    /// Looks between two frames' poses of a moving part, many more than the game takes. The first pose is left out: the
    /// step before saw the part there, with the crowd where it stood then.
    /// </summary>
    private const int OracleSamples = 64;

    /// <summary>
    /// How near the edge of the sweep a touch may go either way: the moving part is followed with the crowd where it
    /// stands after the frame, but a crowd member closing ranks walked up to a frame's lateral step meanwhile.
    /// </summary>
    private const float GrazeMargin = 0.1f;

    private static PlacedObject Placed(LevelTemplate template, Vector3 position, TemplateValues values) => new(template, position, default, values);

    /// <summary>Distance from a point to a character's body core (the segment inside its capsule).</summary>
    private static float DistanceToCore(RevisedCharacter c, Vector3 point)
    {
        var feet = c.Transform.Position;
        float y = Math.Clamp(point.Y, feet.Y + CoreBottom, feet.Y + CoreTop);
        return Vector3.Distance(point, new Vector3(feet.X, y, feet.Z));
    }

    /// <summary>Whether a character's capsule overlaps an axis-aligned box.</summary>
    private static bool Overlaps(RevisedCharacter c, Vector3 min, Vector3 max)
    {
        var feet = c.Transform.Position;
        float dx = MathF.Max(MathF.Max(min.X - feet.X, feet.X - max.X), 0f);
        float dz = MathF.Max(MathF.Max(min.Z - feet.Z, feet.Z - max.Z), 0f);
        float dy = MathF.Max(MathF.Max(min.Y - (feet.Y + CoreTop), feet.Y + CoreBottom - max.Y), 0f);
        return dx * dx + dy * dy + dz * dz < BodyRadius * BodyRadius;
    }

    /// <summary>Places a template's object among the level's objects now, as a level file would have placed it.</summary>
    private static SceneObject Place(HeadlessGame game, LevelTemplate template, Vector3 position, TemplateValues values) =>
        game.Engine.Instantiate(template.Spawn(values), position, Quaternion.Identity, scene: game.Level.SceneObject.Scene);

    /// <summary>
    /// Checks a moving part frame by frame: after each frame the crowd members its next move sweeps through are
    /// predicted, and the next frame must knock out exactly those, no more and none later.
    /// </summary>
    private sealed class SweepCheck(HeadlessGame game)
    {
        private HashSet<RevisedCharacter> surelySwept = [];
        private HashSet<RevisedCharacter> maybeSwept = [];
        private HashSet<RevisedCharacter> knockedOut = [];

        public void Frame()
        {
            game.World.Frame();
            var now = game.AllCharacters.Concat(knockedOut).Where(c => c.LeftBehind).ToHashSet();
            var fresh = now.Except(knockedOut).ToHashSet();
            Assert.True(fresh.IsSupersetOf(surelySwept) && fresh.IsSubsetOf(maybeSwept),
                $"frame {game.Engine.Time.FrameCount}: knocked out {Names(fresh)}; swept {Names(surelySwept)}, grazed {Names(maybeSwept.Except(surelySwept))}");
            knockedOut = now;
        }

        /// <summary>Takes the least gap between each crowd member and the part on its next move; below zero, they overlap by that much.</summary>
        public void Predict(Func<RevisedCharacter, float> leastGap)
        {
            surelySwept.Clear();
            maybeSwept.Clear();
            foreach (var c in game.Crowd)
            {
                float gap = leastGap(c);
                if (gap < -GrazeMargin)
                    surelySwept.Add(c);
                if (gap < GrazeMargin)
                    maybeSwept.Add(c);
            }
        }
    }

    private static string Names(IEnumerable<RevisedCharacter> characters) =>
        string.Join(", ", characters.Select(c => c.SceneObject.Name).Order());

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crowd_running_into_an_obstacle_loses_those_who_meet_its_kill_face_and_none_who_pass_over_its_top(bool deadly)
    {
        var wallFoot = new Vector3(0f, 0f, 15f);
        var size = new Vector3(10f, 1.85f, 1f);
        using var game = new GameBuilder().Starting(12).LongRoad().Placing(Placed(ObstacleTemplate.Template, wallFoot,
            new TemplateValues().With(ObstacleTemplate.Size, size).With(ObstacleTemplate.Deadly, deadly))).TestRun().Play();
        var start = game.Crowd;
        // Three ranks: the lowest runs into the face, the ones above reach the top.
        game.DragUpAndSettle(10, 2.5f);
        game.World.Press(270f, 502f);
        Assert.Equal(2, start.Max(c => c.RankTarget));

        var slabMin = new Vector3(-size.X * 0.5f + 0.05f, 0.05f, wallFoot.Z - size.Z * 0.5f - 0.025f);
        var slabMax = new Vector3(size.X * 0.5f - 0.05f, size.Y - 0.05f, wallFoot.Z - size.Z * 0.5f + 0.025f);
        var metFace = new HashSet<RevisedCharacter>();
        var overTop = new HashSet<RevisedCharacter>();
        while (game.Level.zPosition < wallFoot.Z + 4f)
        {
            foreach (var c in game.Crowd)
            {
                if (Overlaps(c, slabMin, slabMax))
                    metFace.Add(c);
                var p = c.Transform.Position;
                if (MathF.Abs(p.Z - wallFoot.Z) < size.Z * 0.5f && p.Y >= size.Y - 0.01f)
                    overTop.Add(c);
            }
            game.World.Frame();
        }
        game.World.Seconds(1f);

        var knockedOut = start.Where(c => c.LeftBehind).ToHashSet();
        Assert.NotEmpty(metFace);
        Assert.NotEmpty(overTop);
        if (deadly)
            Assert.True(knockedOut.SetEquals(metFace), $"knocked out: {Names(knockedOut)}; met the face: {Names(metFace)}");
        else
            Assert.Empty(knockedOut);
        Assert.Empty(overTop.Intersect(knockedOut));
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.12f)]
    public void A_pendulum_swung_across_a_standing_crowd_knocks_out_exactly_those_its_ball_sweeps(float fullSwingTime)
    {
        using var game = new GameBuilder().Starting(12).LongRoad().TestRun().Play();
        var start = game.Crowd;
        var pivot = Place(game, PendulumTemplate.Template, Vector3.Zero, new TemplateValues().With(PendulumTemplate.FullSwingTime, fullSwingTime))
            .Transform.Find(PendulumTemplate.PivotName)!;
        var reach = new Vector3(0f, -PendulumTemplate.ArmLength.Default, 0f);
        float hitDistance = PendulumTemplate.BallRadius.Default + BodyRadius;

        // The arm reaches no character the ball does not: only the ball's path is followed.
        var check = new SweepCheck(game);
        var last = pivot.Rotation;
        for (int frame = 0; frame < (int)(1.5f * fullSwingTime * 60f) + 2; frame++)
        {
            check.Frame();
            var now = pivot.Rotation;
            check.Predict(c =>
            {
                float least = float.MaxValue;
                for (int k = 1; k <= OracleSamples; k++)
                {
                    var ball = pivot.Position + Vector3.Transform(reach, Quaternion.Slerp(last, now, (float)k / OracleSamples));
                    least = MathF.Min(least, DistanceToCore(c, ball) - hitDistance);
                }
                return least;
            });
            last = now;
        }
        check.Frame();

        Assert.True(start.Count(c => c.LeftBehind) >= 2, "the pendulum swept hardly anyone");
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(1440f)]
    public void A_spinner_in_front_of_a_standing_crowd_knocks_out_exactly_those_its_bar_sweeps(float spinSpeed)
    {
        var hub = new Vector3(0f, 0f, 1.6f);
        using var game = new GameBuilder().Starting(12).LongRoad().TestRun().Play();
        var start = game.Crowd;
        var bar = Place(game, SpinnerTemplate.Template, hub, new TemplateValues().With(SpinnerTemplate.SpinSpeed, spinSpeed))
            .Transform.Find(SpinnerTemplate.BarName)!;
        float halfLength = SpinnerTemplate.Length.Default * 0.5f;
        float halfThickness = SpinnerTemplate.Thickness.Default * 0.5f;

        // The bar turns flat at a height the bodies stand across: seen from above, a rectangle sweeping round the hub.
        var check = new SweepCheck(game);
        var last = bar.Rotation;
        for (int frame = 0; frame < 75; frame++)
        {
            check.Frame();
            var now = bar.Rotation;
            check.Predict(c =>
            {
                float least = float.MaxValue;
                for (int k = 1; k <= OracleSamples; k++)
                {
                    var turn = Quaternion.Slerp(last, now, (float)k / OracleSamples);
                    var local = Vector3.Transform(c.Transform.Position - hub, Quaternion.Inverse(turn));
                    // Outside the bar: the distance to it; inside: how deep, as a negative distance.
                    float dx = MathF.Abs(local.X) - halfLength;
                    float dz = MathF.Abs(local.Z) - halfThickness;
                    float outside = new Vector2(MathF.Max(dx, 0f), MathF.Max(dz, 0f)).Length();
                    least = MathF.Min(least, outside + MathF.Min(MathF.Max(dx, dz), 0f) - BodyRadius);
                }
                return least;
            });
            last = now;
        }
        check.Frame();

        Assert.True(start.Count(c => c.LeftBehind) >= 2, "the spinner swept hardly anyone");
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void A_crowd_timed_through_the_gap_of_a_pendulum_loses_none_and_one_mistimed_loses_some(float phaseOnArrival, bool losesSome)
    {
        const float pendulumZ = 20f;
        const float fullSwingTime = 2f;
        // Placed this far ahead of the running crowd, which covers it at 5 a second in half a sweep.
        const float lead = 5f;
        using var game = new GameBuilder().Starting(10).LongRoad().TestRun().Play();
        var start = game.Crowd;
        game.Run();
        Assert.True(game.FramesUntil(() => game.Level.zPosition >= pendulumZ - lead, 900));

        // Phased to hang at the side (1) or in the middle of the road (0.5) as the crowd arrives.
        var values = new TemplateValues().With(PendulumTemplate.FullSwingTime, fullSwingTime)
            .With(PendulumTemplate.StartValue, phaseOnArrival - lead / (5f * fullSwingTime));
        Place(game, PendulumTemplate.Template, new Vector3(0f, 0f, pendulumZ), values);
        Assert.True(game.FramesUntil(() => game.Level.zPosition >= pendulumZ + 3f, 600));
        game.World.Frame();

        int lost = start.Count(c => c.LeftBehind);
        if (losesSome)
            Assert.InRange(lost, 1, start.Count);
        else
            Assert.Equal(0, lost);
        game.AssertNoErrors();
    }
}
