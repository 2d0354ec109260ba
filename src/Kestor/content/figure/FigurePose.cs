using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Animation;

namespace Kestor.Content.Figure;

/// <summary>
/// Poses the figure's limbs every frame from the character's animation controller: "AnimInt" picks the pose,
/// "Speed" sets the run's pace and "Loaded" raises the arms to hold a rider. A change of pose cross-fades from
/// wherever the limbs are. While the controller is disabled (the character is a ragdoll) the limbs are left alone.
/// </summary>
public sealed class FigurePose : Component
{
    public Animator? animator;
    public Figure? figure;

    /// <summary>Seconds a change of pose takes to blend from the old pose into the new one.</summary>
    public float crossFadeSeconds = 0.15f;

    /// <summary>Units the crowd advances in one run cycle (two steps): the legs keep pace with the road.</summary>
    public float strideLength = 2.2f;

    /// <summary>Forward speed, units per second, at which the legs reach their full stride.</summary>
    public float fullStrideSpeed = 2f;

    /// <summary>Most run cycles per second, however fast the crowd goes.</summary>
    public float maxCyclesPerSecond = 3.5f;

    private readonly Quaternion[] fadeFrom = new Quaternion[FigureLayout.LimbCount];
    private readonly Quaternion[] target = new Quaternion[FigureLayout.LimbCount];
    private Vector3 fadeFromHips;
    private float fadeWeight = 1f;
    private int shownPose = -1;
    private bool driving;
    private float clock;
    private float runPhase;
    private int animIntID;
    private int speedFloatID;
    private int loadedFloatID;

    /// <summary>The pose the limbs show or blend into: a value of "AnimInt"; −1 before the first frame.</summary>
    public int ShownPose => shownPose;

    /// <summary>True while a change of pose is still blending.</summary>
    public bool IsCrossFading => driving && fadeWeight < 1f;

    private bool CanDrive =>
        Component.Exists(animator) && animator!.IsActiveAndEnabled && Component.Exists(figure) &&
        figure!.limbs.Length == FigureLayout.LimbCount;

    protected internal override void Awake()
    {
        if (!Component.Exists(figure))
            figure = SceneObject.GetComponent<Figure>();
        if (!Component.Exists(animator))
            animator = FindAnimator();
        animIntID = Animator.StringToHash(CharacterAnimatorControl.AnimIntName);
        speedFloatID = Animator.StringToHash(CharacterAnimatorControl.SpeedFloatName);
        loadedFloatID = Animator.StringToHash(CharacterAnimatorControl.LoadedFloatName);
    }

    protected internal override void Start()
    {
        // Figures placed side by side should not breathe and stride in step.
        var place = Transform.Position;
        clock = 10f * Fraction(place.X * 0.618f + place.Z * 0.382f);
        runPhase = clock * MathF.Tau;
    }

    protected internal override void LateUpdate()
    {
        if (!CanDrive)
        {
            driving = false;
            return;
        }
        var limbs = figure!.limbs;
        int pose = animator!.GetInteger(animIntID);
        if (!driving)
        {
            // Taking the limbs back from physics: stand them on their joints and blend from how they lie.
            for (int i = 1; i < limbs.Length; i++)
                limbs[i].LocalPosition = FigureLayout.Limbs[i].Joint;
            BeginFade(limbs);
            driving = true;
        }
        else if (pose != shownPose)
        {
            BeginFade(limbs);
        }
        shownPose = pose;

        float dt = Engine.Time.DeltaTime;
        float speed = MathF.Abs(animator.GetFloat(speedFloatID));
        float cycles = strideLength > 0f ? MathF.Min(speed / strideLength, maxCyclesPerSecond) : 0f;
        clock += dt;
        runPhase = (runPhase + cycles * MathF.Tau * dt) % MathF.Tau;
        float stride = fullStrideSpeed > 0f ? GameMath.Clamp01(speed / fullStrideSpeed) : 1f;

        FigurePoseLibrary.Write(pose, clock, runPhase, stride, animator.GetFloat(loadedFloatID), target, out var hipsOffset);

        fadeWeight = crossFadeSeconds > 0f ? MathF.Min(1f, fadeWeight + dt / crossFadeSeconds) : 1f;
        float w = fadeWeight * fadeWeight * (3f - 2f * fadeWeight);
        for (int i = 0; i < limbs.Length; i++)
            limbs[i].LocalRotation = w >= 1f ? target[i] : Quaternion.Slerp(fadeFrom[i], target[i], w);
        var hipsJoint = FigureLayout.Limbs[(int)FigureLimb.Hips].Joint;
        limbs[(int)FigureLimb.Hips].LocalPosition = hipsJoint + Vector3.Lerp(fadeFromHips, hipsOffset, w);
    }

    private void BeginFade(Transform[] limbs)
    {
        for (int i = 0; i < limbs.Length; i++)
            fadeFrom[i] = limbs[i].LocalRotation;
        fadeFromHips = limbs[(int)FigureLimb.Hips].LocalPosition - FigureLayout.Limbs[(int)FigureLimb.Hips].Joint;
        fadeWeight = 0f;
    }

    private Animator? FindAnimator()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<Animator>();
            if (found is not null)
                return found;
        }
        return null;
    }

    private static float Fraction(float value) => value - MathF.Floor(value);
}
