using System.Globalization;
using System.Numerics;
using Kestor.Autoplay;
using Kestor.Character;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.UI;

namespace Kestor.Bench;

/// <summary>
/// What the player sees while playing: the bot plays every level headless in a window of each size, and every
/// frame of running is looked at through the game's own camera. The crowd is in view when every character's
/// head and feet (at both its sides) project into the picture below the panels at the top, and the counter over
/// it fits there too; the hazard ahead is visible when the nearest deadly part within 30 units ahead of the
/// crowd projects partly into the picture, outside the picture of the crowd.
/// </summary>
public static class FramingBench
{
    /// <summary>Window sizes looked at: portrait, the common landscapes, and an ultra-wide.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720), (1920, 1080), (2560, 1080)];

    /// <summary>Units ahead of the crowd's front within which the next hazard must show.</summary>
    public const float HazardReach = 30f;

    public readonly record struct Result(int Width, int Height, int Frames, int CrowdInView, int HazardFrames, int HazardVisible,
        string WorstLevel, double WorstCrowdShare)
    {
        public double CrowdShare => Frames == 0 ? 0 : 100.0 * CrowdInView / Frames;

        public double HazardShare => HazardFrames == 0 ? 100 : 100.0 * HazardVisible / HazardFrames;

        public string Summary => string.Create(CultureInfo.InvariantCulture,
            $"framing {Width}x{Height}: crowd in view {CrowdShare:0.0} %, hazard ahead visible {HazardShare:0.0} %, frames {Frames}" +
            $" (least crowd in view: {WorstLevel} {WorstCrowdShare:0.0} %)");
    }

    public static Result Run(string levelsFolder, int width, int height)
    {
        var files = Directory.GetFiles(levelsFolder, LevelLint.FilePattern).Order(StringComparer.Ordinal).ToList();
        var total = new Tally();
        string worst = "";
        double worstShare = double.MaxValue;
        foreach (string file in files)
        {
            BenchLevel.ForgetSingletons();
            var services = Services();
            using var play = new LevelPlaythrough(file, services);
            play.Engine.Screen.Width = width;
            play.Engine.Screen.Height = height;
            var bot = new AutoplayBot(play.Engine);
            var tally = new Tally();
            play.Play(() =>
            {
                tally.Look(play.Engine, play.Level);
                bot.Think();
            });
            total.Add(tally);
            double share = tally.Frames == 0 ? 100 : 100.0 * tally.CrowdInView / tally.Frames;
            if (share < worstShare)
            {
                worstShare = share;
                worst = Path.GetFileName(file);
            }
        }
        return new Result(width, height, total.Frames, total.CrowdInView, total.HazardFrames, total.HazardVisible, worst, worstShare);
    }

    private static EngineServices Services()
    {
        string dataPath = Path.Combine(Path.GetTempPath(), "kestor-framing-" + Environment.ProcessId);
        return new EngineServices(new RecordingLog(), new RecordingAnalytics(), new RecordingSocialSdk(), new RecordingHaptics(),
            new DataFolder(dataPath), new SilentAudioOutput());
    }

    /// <summary>Frames looked at and what they showed.</summary>
    private sealed class Tally
    {
        private readonly List<Vector3> points = [];

        public int Frames { get; private set; }

        public int CrowdInView { get; private set; }

        public int HazardFrames { get; private set; }

        public int HazardVisible { get; private set; }

        public void Add(Tally other)
        {
            Frames += other.Frames;
            CrowdInView += other.CrowdInView;
            HazardFrames += other.HazardFrames;
            HazardVisible += other.HazardVisible;
        }

        /// <summary>The last frame as drawn: the camera and the counter have been placed in its after-frame pass.</summary>
        public void Look(Engine engine, LevelControl? level)
        {
            if (level is null || !RevisedGameControl.LevelInProgress || level.setPieceTakeOver || engine.MainCamera is not { } camera)
                return;
            var hud = engine.FindObjectOfType<LevelHud>();
            if (hud?.counterRect?.FindCanvas() is not { } canvas)
                return;
            var unit = RevisedGameControl.UnitSize;
            points.Clear();
            float front = float.NegativeInfinity;
            float highest = float.NegativeInfinity;
            var middle = Vector2.Zero;
            foreach (var component in engine.Components)
            {
                if (component is not RevisedCharacter { collected: true, LeftBehind: false } character || !character.IsActiveAndEnabled)
                    continue;
                var p = character.Transform.Position;
                float side = unit.X * 0.5f;
                points.Add(new Vector3(p.X - side, p.Y, p.Z));
                points.Add(new Vector3(p.X + side, p.Y, p.Z));
                points.Add(new Vector3(p.X - side, p.Y + unit.Y, p.Z));
                points.Add(new Vector3(p.X + side, p.Y + unit.Y, p.Z));
                front = MathF.Max(front, p.Z);
                highest = MathF.Max(highest, p.Y);
                middle += new Vector2(p.X, p.Z);
            }
            if (points.Count == 0)
                return;
            middle /= points.Count / 4;
            Frames++;

            var size = canvas.Size;
            float ceiling = hud.CounterCeiling(size.Y);
            // The picture's top for the crowd: the counter's foot stands this far above the highest head.
            float top = (ceiling - hud.counterLift) / size.Y;
            var crowdMin = new Vector2(float.MaxValue);
            var crowdMax = new Vector2(float.MinValue);
            bool inView = true;
            foreach (var point in points)
            {
                var v = camera.WorldToViewportPoint(point);
                if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > top)
                    inView = false;
                crowdMin = Vector2.Min(crowdMin, new Vector2(v.X, v.Y));
                crowdMax = Vector2.Max(crowdMax, new Vector2(v.X, v.Y));
            }
            var counter = camera.WorldToViewportPoint(new Vector3(middle.X, highest + unit.Y, middle.Y));
            float counterX = counter.X * size.X;
            float halfCounter = hud.counterRect!.Size.X * 0.5f;
            if (counter.Z <= 0f || counter.Y > top || counterX < halfCounter || counterX > size.X - halfCounter)
                inView = false;
            if (inView)
                CrowdInView++;

            if (NearestHazard(engine, front) is not { } hazard)
                return;
            HazardFrames++;
            if (Visible(camera, hazard, crowdMin, crowdMax))
                HazardVisible++;
        }

        private static SeenBox? NearestHazard(Engine engine, float front)
        {
            SeenBox? nearest = null;
            foreach (var component in engine.Components)
            {
                if (component is not Collider collider || !collider.IsActiveAndEnabled ||
                    !collider.SceneObject.CompareTag(CharacterRigidbodyControl.DeadlyTag))
                    continue;
                var box = ColliderBounds.Of(collider);
                if (box.Max.Z <= front || box.Min.Z > front + HazardReach)
                    continue;
                if (nearest is not { } best || box.Min.Z < best.Min.Z)
                    nearest = box;
            }
            return nearest;
        }

        /// <summary>Part of the box's picture inside the screen and outside the crowd's picture.</summary>
        private static bool Visible(Camera camera, SeenBox box, Vector2 crowdMin, Vector2 crowdMax)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
                var v = camera.WorldToViewportPoint(corner);
                if (v.Z <= 0f)
                    return false;
                min = Vector2.Min(min, new Vector2(v.X, v.Y));
                max = Vector2.Max(max, new Vector2(v.X, v.Y));
            }
            min = Vector2.Max(min, Vector2.Zero);
            max = Vector2.Min(max, Vector2.One);
            if (min.X >= max.X || min.Y >= max.Y)
                return false;
            bool covered = min.X >= crowdMin.X && max.X <= crowdMax.X && min.Y >= crowdMin.Y && max.Y <= crowdMax.Y;
            return !covered;
        }
    }
}
