using System.Numerics;
using Kestor.Character;
using Kestor.Content.Overlay;
using Kestor.Presentation;
using Kestor.Tests.Level;
using Kestor.Tests.Support;

namespace Kestor.Tests.Presentation;

/// <summary>What the crowd's camera shows while the crowd runs: every window's framing, and the crowd kept in the picture.</summary>
public sealed class CameraFramingTests
{
    /// <summary>A crowd on a road, in a window of the given size, framed by the game's camera rig woken in that window.</summary>
    private static (HeadlessGame Crowd, CameraScript Rig) Running(int width, int height, int startingCharacters = 0)
    {
        var crowd = new GameBuilder().Starting(startingCharacters).BareRoad().CrowdOnly();
        crowd.Engine.Screen.Width = width;
        crowd.Engine.Screen.Height = height;
        crowd.Rig.SceneObject.SetActive(false);
        var rig = CameraRigBuilder.Build(crowd.Engine.Scenes.ActiveScene);
        CameraScript.SetNewPosition(new Vector3(0f, 0f, crowd.Level.zPosition));
        CameraScript.SetNewOffset(CameraScript.StandardPosOffset);
        CameraScript.SetNewRotation(CameraScript.StandardEulerRotation);
        return (crowd, rig);
    }

    /// <summary>Every crowd member's feet and head, at both its sides, as the camera shows them.</summary>
    private static List<Vector3> CrowdInPicture(HeadlessGame crowd)
    {
        var camera = crowd.Engine.MainCamera!;
        var seen = new List<Vector3>();
        foreach (var component in crowd.Engine.Components)
        {
            if (component is not RevisedCharacter { collected: true } c)
                continue;
            var p = c.Transform.Position;
            foreach (float side in new[] { -crowd.W * 0.5f, crowd.W * 0.5f })
            {
                seen.Add(camera.WorldToViewportPoint(new Vector3(p.X + side, p.Y, p.Z)));
                seen.Add(camera.WorldToViewportPoint(new Vector3(p.X + side, p.Y + crowd.H, p.Z)));
            }
        }
        return seen;
    }

    private static float CameraDistance(CameraScript rig) => Vector3.Distance(rig.Transform.Position, rig.currentTargetPosition);

    [Fact]
    public void The_framing_is_worked_out_again_when_the_window_goes_from_portrait_to_landscape_and_back()
    {
        var (crowd, rig) = Running(1280, 720, startingCharacters: 10);
        using var world = crowd;
        crowd.Level.PlayerStartStopForward(true);
        crowd.World.Seconds(1f);
        var portraitOffset = new Vector3(0f, 12.444f, -14.222f);
        // A landscape window frames the crowd as the upright phone does: a wider picture, never a closer crowd.
        Assert.True(Vector3.Distance(portraitOffset, CameraScript.StandardPosOffset) < 1e-3f, $"landscape standard offset {CameraScript.StandardPosOffset}");
        Assert.Equal(6, CameraScript.RankMoveLimit);

        var steps = new (int Width, int Height, Vector3 Offset, int Limit)[]
        {
            (1080, 2340, new Vector3(0f, 15.167f, -17.333f), 7),
            (1280, 720, portraitOffset, 6),
            (540, 1200, new Vector3(0f, 15.556f, -17.778f), 7),
        };
        foreach (var (width, height, offset, limit) in steps)
        {
            crowd.Engine.Screen.Width = width;
            crowd.Engine.Screen.Height = height;
            crowd.World.Seconds(1f);

            Assert.True(Vector3.Distance(offset, CameraScript.StandardPosOffset) < 1e-3f, $"{width}x{height}: standard offset {CameraScript.StandardPosOffset}");
            Assert.Equal(limit, CameraScript.RankMoveLimit);
            // The running crowd's camera has moved to the new framing, not kept the old one.
            Assert.True(Vector3.Distance(offset, rig.currentOffsetPosition) < 1e-3f, $"{width}x{height}: camera offset {rig.currentOffsetPosition}");
        }
    }

    [Theory]
    [InlineData(540, 960, 1f, true)]
    [InlineData(540, 960, -1f, true)]
    [InlineData(1280, 720, 1f, false)]
    public void A_tall_crowd_at_the_roads_edge_stays_inside_the_picture(int width, int height, float side, bool stepsAside)
    {
        var (crowd, rig) = Running(width, height, startingCharacters: 12);
        using var world = crowd;
        crowd.Level.SetInputTarget(new Vector2(side * 100f, crowd.H * 4.5f));
        crowd.Level.PlayerStartStopForward(true);

        crowd.World.Seconds(4f);

        var seen = CrowdInPicture(crowd);
        Assert.Contains(seen, v => side > 0 ? v.X > 0.6f : v.X < 0.4f);
        Assert.All(seen, v => Assert.True(v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f, $"a crowd member shows at {v}"));
        Assert.Equal(stepsAside, MathF.Abs(rig.KeepInViewStep.X) > 0.1f);
    }

    [Fact]
    public void A_tower_taller_than_the_framing_shows_its_top_under_the_hud_band()
    {
        var (crowd, rig) = Running(540, 960);
        using var world = crowd;
        crowd.Column("ABCDEFGHIJKL", 0f, 0);
        crowd.Level.SetInputTarget(new Vector2(0f, 100f));

        crowd.World.Seconds(2f);

        var seen = CrowdInPicture(crowd);
        Assert.Equal(48, seen.Count);
        float top = seen.Max(v => v.Y);
        Assert.True(top <= rig.pictureTop, $"the tower's top shows at {top}, over the HUD band from {rig.pictureTop}");
        Assert.True(seen.Min(v => v.Y) >= 0f, $"the tower's foot shows at {seen.Min(v => v.Y)}");
        Assert.True(rig.pictureTop is > 0.6f and < 0.9f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Half_the_crowd_up_on_a_platform_does_not_throw_the_camera_back(int width, int height)
    {
        var (crowd, rig) = Running(width, height);
        using var world = crowd;
        crowd.AddObstacle("Platform", new Vector3(3f, crowd.H, 20f), new Vector3(2f, crowd.H * 2f, 60f));
        float plain = CameraScript.StandardPosOffset.Length();
        crowd.Column("ABCDE", -3f, 0);
        crowd.Column("FGHIJ", 3f, 2);
        crowd.Level.SetInputTarget(new Vector2(0f, crowd.H * 4.5f));

        float farthest = 0f;
        float furthestRise = 0f;
        for (int i = 0; i < 60; i++)
        {
            crowd.World.Frame();
            farthest = MathF.Max(farthest, CameraDistance(rig));
            furthestRise = MathF.Max(furthestRise, Vector3.Distance(CameraScript.StandardPosOffset, rig.newOffsetPosition));
        }

        // Two columns of five need no higher framing, however high the platform under one of them: the camera
        // only makes room for the crowd as it stands, well short of being thrown two or three times as far back.
        Assert.Equal(0f, furthestRise);
        Assert.True(farthest < plain * 1.5f, $"the camera went {farthest} from the crowd, {plain} when it stood on the road");
    }
}
