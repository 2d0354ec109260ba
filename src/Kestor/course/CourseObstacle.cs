using System.Globalization;
using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Course;

/// <summary>
/// An obstacle whose danger depends on the side it is hit from: a table says, for each of the six sides, whether a
/// hit from there is lethal, and <see cref="IsLethal"/> answers for a position. Offered to designers' components; the
/// characters themselves are knocked out by "Deadly" triggers alone.
/// </summary>
public sealed class CourseObstacle : Component
{
    public const string EdgeCaseWarning = "Edge Case assumed direction is left";
    public const string ShortTableError = "lethalFromDir needs an entry for each of the 6 sides; a hit counts as harmless";

    private const int SideCount = 6;

    /// <summary>True: the sides are the world's axes; false: the obstacle's own.</summary>
    public bool globalDirections;

    /// <summary>Whether a hit from each side, indexed by <see cref="ObstacleDir"/>, is lethal.</summary>
    public bool[] lethalFromDir = new bool[SideCount];

    private bool allLethal;
    private bool noneLethal;
    private Collider? attachedColl;
    private bool reportedShortTable;

    protected internal override void Start()
    {
        attachedColl = SceneObject.GetComponent<Collider>();
        allLethal = true;
        noneLethal = true;
        foreach (bool lethal in lethalFromDir)
        {
            if (lethal)
                noneLethal = false;
            else
                allLethal = false;
        }
    }

    /// <summary>Whether a hit from <paramref name="fromPosition"/> (world) is lethal, by the side of the collider it lies on.</summary>
    public bool IsLethal(Vector3 fromPosition)
    {
        // An empty table counts as both; no lethal side is the sound reading of it.
        if (noneLethal)
            return false;
        if (allLethal)
            return true;
        var log = Engine.Services.Log;
        var v = new Vector3(-1f, 0f, 0f);
        switch (attachedColl)
        {
            case BoxCollider box:
                var size = box.Size * Transform.LossyScale;
                v = FromPositionToCentre(box.Center, fromPosition) / size;
                break;
            case SphereCollider sphere:
                v = FromPositionToCentre(sphere.Center, fromPosition);
                break;
        }
        log.Info(v.ToString("G", CultureInfo.InvariantCulture));
        var side = Classify(v, out bool tie);
        if (tie)
            log.Warning(EdgeCaseWarning);
        log.Info(side.ToString());
        if (lethalFromDir.Length < SideCount)
        {
            ReportShortTable();
            return false;
        }
        return lethalFromDir[(int)side];
    }

    /// <summary>
    /// The side a vector from a hitting position to the obstacle's centre points in from: the largest component wins;
    /// of two equal largest ones x wins over z, y over x and z over y, and a three-way tie is taken as <c>Left</c>.
    /// </summary>
    public static ObstacleDir Classify(Vector3 v, out bool tie)
    {
        float ax = MathF.Abs(v.X);
        float ay = MathF.Abs(v.Y);
        float az = MathF.Abs(v.Z);
        tie = false;
        if (az <= ax && ax > ay)
            return v.X < 0f ? ObstacleDir.Right : ObstacleDir.Left;
        if (ax <= ay && ay > az)
            return v.Y < 0f ? ObstacleDir.Up : ObstacleDir.Down;
        if (ay <= az && az > ax)
            return v.Z < 0f ? ObstacleDir.Forward : ObstacleDir.Backward;
        tie = true;
        return ObstacleDir.Left;
    }

    /// <summary>
    /// From the position to the collider's centre: in world axes the centre offset is added to the obstacle's position
    /// as it stands, unturned and unscaled; in the obstacle's own axes the position is taken into its local space.
    /// </summary>
    private Vector3 FromPositionToCentre(Vector3 centre, Vector3 fromPosition) =>
        globalDirections ? centre + Transform.Position - fromPosition : centre - Transform.InverseTransformPoint(fromPosition);

    private void ReportShortTable()
    {
        if (reportedShortTable)
            return;
        reportedShortTable = true;
        Engine.Services.Log.Error(ShortTableError);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, ShortTableError, Describe());
    }
}
