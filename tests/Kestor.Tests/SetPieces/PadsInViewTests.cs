using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.SetPieces;
using Kestor.Tests.Autoplay;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

/// <summary>
/// The landing pads, their numbers and the scorer's landing are in sight of the end bounce's cameras on every shipped
/// level: no surface of the level's background (the main scene's ground or a landscape) lies between a camera and a pad.
/// </summary>
public sealed class PadsInViewTests
{
    /// <summary>Crowds the tower is built of, from one character to more than any level collects.</summary>
    private static readonly int[] TowerSizes = [1, 5, 10, 20, 40, 80];

    /// <summary>Half the size of each primitive mesh at scale 1: its box, which holds the whole shape.</summary>
    private static Vector3 UnitHalfExtents(Mesh mesh) =>
        mesh == Mesh.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : mesh == Mesh.Plane ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(0.5f);

    public static TheoryData<string> ShippedLevels() => [.. ParallelLevelCheck.Shipped().Select(l => l.name)];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_pad_and_its_number_is_in_sight_of_the_end_bounce_cameras(string levelFile)
    {
        using var game = new GameBuilder().FromText(File.ReadAllText(Path.Combine(Content.RepoPaths.Levels, levelFile))).TestRun().Play();
        var end = game.Find<SetPieceEndBounce>();
        var background = game.Level.useCustomLevelBackground ? game.Level.customLevelBackground! : RevisedGameControl.inst!.defaultBackground!;
        var surfaces = new List<MeshRenderer>();
        background.GetComponentsInChildren(surfaces);
        Assert.NotEmpty(surfaces);
        var pads = end.landingPads.Select(p => p!).Append(end.endLandingPad!).ToList();
        float unitHeight = RevisedGameControl.UnitSize.Y;

        var cameras = new List<(string what, Vector3 at)>();
        foreach (int n in TowerSizes)
        {
            var offset = new Vector3(0f, end.stackCameraOffsetYExtra + unitHeight * n, end.stackCameraOffsetZBaseValue + end.stackCameraOffsetZPerCharacter * n);
            // Standing at the edge, and aiming halfway to the top of the tower tipped forward by the jump angle.
            float tipped = 0.5f * unitHeight * n * MathF.Sin(end.jumpAngle * GameMath.Deg2Rad);
            cameras.Add(($"over a tower of {n}", new Vector3(0f, end.setPieceYPos, end.edgeZ) + offset));
            cameras.Add(($"over a tower of {n} tipping", new Vector3(0f, end.setPieceYPos, end.edgeZ + tipped) + offset));
        }
        foreach (var pad in pads.Where(p => p.padNo >= 0))
        {
            var landing = pad.Transform.Position + new Vector3(0f, 0f, end.landingPadZSize * 0.5f);
            cameras.Add(($"over a landing on pad {pad.padNo}", landing + end.jumpCameraOffset));
        }

        foreach (var (what, camera) in cameras)
        {
            foreach (var pad in pads)
            {
                var points = new List<(string name, Vector3 at)> { ($"pad {pad.padNo}", pad.Transform.Position + new Vector3(0f, 0f, end.landingPadZSize * 0.5f)) };
                if (pad.padNo >= 0)
                    points.Add(($"the number of pad {pad.padNo}", pad.floorText!.Transform.Position));
                foreach (var (name, at) in points)
                {
                    // Only what the camera could see: ahead of it and near enough for the numbers to show.
                    if (at.Z < camera.Z || at.Z - camera.Z > pad.fadeRange.Y)
                        continue;
                    var hidden = surfaces.FirstOrDefault(s => Crosses(s, camera, at));
                    Assert.True(hidden is null, $"{levelFile}: from the camera {what} at {camera}, {name} at {at} is behind {hidden?.SceneObject.Name} at {hidden?.Transform.Position}");
                }
            }
        }
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box that holds the surface's shape.</summary>
    private static bool Crosses(MeshRenderer surface, Vector3 from, Vector3 to)
    {
        var centre = surface.Transform.Position;
        var half = UnitHalfExtents(surface.Mesh) * Vector3.Abs(surface.Transform.LossyScale);
        var min = centre - half;
        var max = centre + half;
        var d = to - from;
        float enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis];
            float step = d[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            float t0 = (min[axis] - o) / step;
            float t1 = (max[axis] - o) / step;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
            if (enter > leave)
                return false;
        }
        // A touch at the very ends is the camera or the pad itself, not something between them.
        return enter < 1f - 1e-4f && leave > 1e-4f;
    }
}
