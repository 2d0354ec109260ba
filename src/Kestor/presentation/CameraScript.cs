using System.Numerics;
using Kestor.Platform;

namespace Kestor.Presentation;

/// <summary>
/// The camera rig: places its object (the main camera) from three blends, a target point on the road,
/// an offset added to it and a rotation, each running linearly over its own move time. Everyone moves
/// the current rig through the static operations; the camera itself only moves after all per-frame work.
/// </summary>
public sealed class CameraScript : Component
{
    /// <summary>Aspect of the reference portrait screen: framed when no rig is current or the screen has no size yet.</summary>
    private const float ReferenceAspect = 1920f / 1080f;

    /// <summary>Ranks the standard framing shows per unit of screen aspect (height ÷ width).</summary>
    private const float RanksPerAspect = 3.33f;

    private static readonly Vector2 DefaultMultiplier = new(7f, -8f);
    private static readonly Vector3 DefaultRotation = new(29f, 0f, 0f);

    /// <summary>Offset while running; worked out from the screen's aspect when the rig is created.</summary>
    public Vector3 standardOffset;

    /// <summary>Camera angles while running, in degrees: pitched down 29° onto the crowd.</summary>
    public Vector3 standardRotation = DefaultRotation;

    /// <summary>Ranks the standard framing shows; the level raises the offset only for a taller crowd.</summary>
    public int rankMovelimit;

    /// <summary>The unrounded rank limit, for the designer to see.</summary>
    public float rankMoveLimitFloat;

    /// <summary>Seconds an offset blend takes.</summary>
    public float offsetMoveTime = 0.5f;

    /// <summary>Seconds a target-point blend takes.</summary>
    public float targetPosMoveTime = 0.5f;

    /// <summary>Seconds a rotation blend takes.</summary>
    public float rotationMoveTime = 0.5f;

    /// <summary>x: offset height per unit of aspect; y: offset depth per unit of aspect (negative: behind the crowd).</summary>
    public Vector2 aspectToCameraMultiplier = DefaultMultiplier;

    public Vector3 currentTargetPosition;
    public Vector3 oldTargetPosition;
    public Vector3 newTargetPosition;
    public float targetLerpStart;
    public Vector3 currentOffsetPosition;
    public Vector3 oldOffsetPosition;
    public Vector3 newOffsetPosition;
    public float offsetLerpStart;
    public Quaternion currentRotation = Quaternion.Identity;
    public Quaternion oldRotation = Quaternion.Identity;
    public Quaternion newRotation = Quaternion.Identity;
    public float rotationLerpStart;

    public static CameraScript? inst;

    public static Vector3 StandardPosOffset => Current?.standardOffset ?? OffsetFor(ReferenceAspect, DefaultMultiplier);

    public static Vector3 StandardEulerRotation => Current?.standardRotation ?? DefaultRotation;

    public static int RankMoveLimit => Current?.rankMovelimit ?? GameMath.RoundToInt(ReferenceAspect * RanksPerAspect);

    /// <summary>The current rig, or none when it has gone with its scene.</summary>
    private static CameraScript? Current => Exists(inst) ? inst : null;

    protected internal override void Awake()
    {
        inst = this;
        var screen = Engine.Screen;
        float ratio = screen.Width > 0 && screen.Height > 0 ? (float)screen.Height / screen.Width : ReferenceAspect;
        standardOffset = OffsetFor(ratio, aspectToCameraMultiplier);
        rankMoveLimitFloat = ratio * RanksPerAspect;
        rankMovelimit = GameMath.RoundToInt(rankMoveLimitFloat);
        newTargetPosition = Vector3.Zero;
        newRotation = GameMath.Euler(standardRotation);
        newOffsetPosition = standardOffset;
        Transform.SetPositionAndRotation(newTargetPosition + newOffsetPosition, newRotation);
    }

    protected internal override void LateUpdate()
    {
        float now = Engine.Time.Now;
        float t = GameMath.Clamp01((now - targetLerpStart) / targetPosMoveTime);
        currentTargetPosition = oldTargetPosition + (newTargetPosition - oldTargetPosition) * t;
        float u = GameMath.Clamp01((now - offsetLerpStart) / offsetMoveTime);
        currentOffsetPosition = oldOffsetPosition + (newOffsetPosition - oldOffsetPosition) * u;
        currentRotation = GameMath.Slerp(oldRotation, newRotation, (now - rotationLerpStart) / rotationMoveTime);
        Transform.SetPositionAndRotation(currentTargetPosition + currentOffsetPosition, currentRotation);
    }

    protected internal override void OnDestroy()
    {
        if (inst == this)
            inst = null;
    }

    public static void MoveToNewOffset(Vector3 newOffset)
    {
        if (Current is not { } rig)
            return;
        rig.oldOffsetPosition = rig.currentOffsetPosition;
        rig.newOffsetPosition = newOffset;
        rig.offsetLerpStart = rig.Engine.Time.Now;
    }

    /// <summary>
    /// With <paramref name="lerpTo"/> a fresh blend starts from where the target stands; without it only the
    /// end point moves, so a running blend bends towards it and a finished one sits on it.
    /// </summary>
    public static void MoveToNewPosition(Vector3 newTarget, bool lerpTo)
    {
        if (Current is not { } rig)
            return;
        if (lerpTo)
        {
            rig.oldTargetPosition = rig.currentTargetPosition;
            rig.targetLerpStart = rig.Engine.Time.Now;
        }
        rig.newTargetPosition = newTarget;
    }

    public static void MoveToNewRotation(Vector3 newEulerRotation)
    {
        if (Current is not { } rig)
            return;
        rig.oldRotation = rig.currentRotation;
        rig.newRotation = GameMath.Euler(newEulerRotation);
        rig.rotationLerpStart = rig.Engine.Time.Now;
    }

    /// <summary>Puts the offset in place: the blend is back-dated by a whole move time, so this frame's pass ends it.</summary>
    public static void SetNewOffset(Vector3 newOffset)
    {
        if (Current is not { } rig)
            return;
        rig.oldOffsetPosition = newOffset;
        rig.newOffsetPosition = newOffset;
        rig.offsetLerpStart = rig.Engine.Time.Now - rig.offsetMoveTime;
    }

    public static void SetNewPosition(Vector3 newTarget)
    {
        if (Current is not { } rig)
            return;
        rig.oldTargetPosition = newTarget;
        rig.newTargetPosition = newTarget;
        rig.targetLerpStart = rig.Engine.Time.Now - rig.targetPosMoveTime;
    }

    public static void SetNewRotation(Vector3 newEulerRotation)
    {
        if (Current is not { } rig)
            return;
        var rotation = GameMath.Euler(newEulerRotation);
        rig.oldRotation = rotation;
        rig.newRotation = rotation;
        rig.rotationLerpStart = rig.Engine.Time.Now - rig.rotationMoveTime;
    }

    public static void SetMainCamera(CameraScript newInst) => inst = newInst;

    private static Vector3 OffsetFor(float ratio, Vector2 multiplier) => new(0f, multiplier.X * ratio, multiplier.Y * ratio);
}
