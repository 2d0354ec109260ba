using System.Numerics;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// Where a drawn object stood at the game step before the last one, so a screen faster than the game's 60 steps
/// a second draws it between the two and sees it move smoothly.
/// </summary>
internal struct StepPose
{
    /// <summary>Further than this between two steps is a jump (a respawn, a level's reload), drawn where it lands.</summary>
    public const float JumpDistance = 3f;

    private Matrix4x4 previous;
    private int previousStep;

    public StepPose()
    {
        previousStep = int.MinValue;
    }

    /// <summary>Notes the pose of step <paramref name="step"/>, just before the next step moves it.</summary>
    public void Keep(in Matrix4x4 world, int step)
    {
        previous = world;
        previousStep = step;
    }

    /// <summary>
    /// The pose to draw at <paramref name="blend"/> (0 the step before <paramref name="step"/>, 1 that step) given the
    /// pose <paramref name="current"/> of step <paramref name="step"/>; the current pose when the one before it is not known.
    /// </summary>
    public readonly Matrix4x4 At(in Matrix4x4 current, int step, float blend)
    {
        if (previousStep != step - 1 || blend >= 1f)
            return current;
        if (Vector3.DistanceSquared(previous.Translation, current.Translation) > JumpDistance * JumpDistance)
            return current;
        // Between two steps 1/60 s apart an object turns a few degrees at most: blending the matrices' entries is
        // as good as blending their rotations, and a crowd's thousands of limbs cannot pay for taking each apart.
        return Matrix4x4.Lerp(previous, current, Math.Max(blend, 0f));
    }
}
