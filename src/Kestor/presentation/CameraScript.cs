using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Presentation;

/// <summary>
/// The camera rig: places its object (the main camera) from three blends, a target point on the road,
/// an offset added to it and a rotation, each running linearly over its own move time. Everyone moves
/// the current rig through the static operations; the camera itself only moves after all per-frame work.
/// While the crowd runs it also keeps the crowd in the picture: aside at the road's edges, up and further
/// back for a tower taller than the framing shows. The framing follows the screen's size as it changes.
/// </summary>
public sealed class CameraScript : Component
{
    /// <summary>
    /// Aspect of the reference portrait screen: framed when no rig is current or the screen has no size yet, and
    /// for every screen wider than it (a landscape window shows more road to the sides, never a closer crowd).
    /// </summary>
    private const float ReferenceAspect = 1920f / 1080f;

    /// <summary>Furthest the rig steps back to keep the crowd in the picture, in units.</summary>
    private const float MostStepBack = 80f;

    /// <summary>Step of the search for how far back the crowd fits, in units.</summary>
    private const float StepBackSearch = 0.25f;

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

    /// <summary>Share of the picture kept free round the crowd, room for a tower rising faster than the rig catches up.</summary>
    public float keepInViewMargin = 0.03f;

    /// <summary>Height in the picture (0 at the foot, 1 at the top) that the crowd's heads stay under: the HUD band and the counter are above.</summary>
    public float pictureTop = 0.79f;

    /// <summary>Share of the picture's width that half the counter over the crowd takes.</summary>
    public float counterHalfWidth = 0.08f;

    /// <summary>How quickly (per second) the rig steps aside or back when the crowd would leave the picture.</summary>
    public float keepInViewCatchUp = 25f;

    /// <summary>How quickly (per second) it eases back once the crowd fits the plain framing again.</summary>
    public float keepInViewEase = 2.5f;

    public static CameraScript? inst;

    private int framedWidth;
    private int framedHeight;
    private Vector3 keptLow;
    private Vector3 keptHigh;
    private Vector3 keptCounter;
    private int keptFrame = -1;
    private Vector3 keepInViewStep;

    public static Vector3 StandardPosOffset => Current?.Reframed().standardOffset ?? OffsetFor(ReferenceAspect, DefaultMultiplier);

    public static Vector3 StandardEulerRotation => Current?.standardRotation ?? DefaultRotation;

    public static int RankMoveLimit => Current?.Reframed().rankMovelimit ?? GameMath.RoundToInt(ReferenceAspect * RanksPerAspect);

    /// <summary>How far aside (x), up (y) and back (z) the rig stands from its blends this frame to keep the crowd in the picture.</summary>
    public Vector3 KeepInViewStep => keepInViewStep;

    /// <summary>The current rig, or none when it has gone with its scene.</summary>
    private static CameraScript? Current => Exists(inst) ? inst : null;

    protected internal override void Awake()
    {
        inst = this;
        Reframe();
        newTargetPosition = Vector3.Zero;
        newRotation = GameMath.Euler(standardRotation);
        newOffsetPosition = standardOffset;
        Transform.SetPositionAndRotation(newTargetPosition + newOffsetPosition, newRotation);
    }

    protected internal override void LateUpdate()
    {
        Reframed();
        float now = Engine.Time.Now;
        float t = GameMath.Clamp01((now - targetLerpStart) / targetPosMoveTime);
        currentTargetPosition = oldTargetPosition + (newTargetPosition - oldTargetPosition) * t;
        float u = GameMath.Clamp01((now - offsetLerpStart) / offsetMoveTime);
        currentOffsetPosition = oldOffsetPosition + (newOffsetPosition - oldOffsetPosition) * u;
        currentRotation = GameMath.Slerp(oldRotation, newRotation, (now - rotationLerpStart) / rotationMoveTime);
        var position = currentTargetPosition + currentOffsetPosition;
        var right = Vector3.Transform(Vector3.UnitX, currentRotation);
        var back = currentOffsetPosition.LengthSquared() > 1e-6f ? Vector3.Normalize(currentOffsetPosition) : Vector3.Transform(-Vector3.UnitZ, currentRotation);
        var up = Vector3.Transform(Vector3.UnitY, currentRotation);
        var wanted = keptFrame == Engine.Time.FrameCount ? StepsToKeepInView(position, back) : Vector3.Zero;
        float dt = Engine.Time.DeltaTime;
        keepInViewStep = new Vector3(Ease(keepInViewStep.X, wanted.X, dt), Ease(keepInViewStep.Y, wanted.Y, dt), Ease(keepInViewStep.Z, wanted.Z, dt));
        Transform.SetPositionAndRotation(position + right * keepInViewStep.X + up * keepInViewStep.Y + back * keepInViewStep.Z, currentRotation);
    }

    /// <summary>
    /// Asks the rig to keep a crowd inside the picture this frame: the box round every character's feet and head,
    /// and the foot of the counter over it, which stays under the HUD band at the top.
    /// </summary>
    public static void KeepInView(Vector3 low, Vector3 high, Vector3 counter)
    {
        if (Current is not { } rig)
            return;
        rig.keptLow = low;
        rig.keptHigh = high;
        rig.keptCounter = counter;
        rig.keptFrame = rig.Engine.Time.FrameCount;
    }

    /// <summary>
    /// Sets how high in the picture the crowd's heads may stand, the HUD band and the counter staying above them,
    /// and the share of the picture's width that half the counter takes.
    /// </summary>
    public static void KeepBelow(float top, float counterHalf)
    {
        if (Current is not { } rig)
            return;
        rig.pictureTop = top;
        rig.counterHalfWidth = counterHalf;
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

    /// <summary>Works the standard framing out again when the screen has changed size since it was last worked out.</summary>
    private CameraScript Reframed()
    {
        if (Engine.Screen.Width != framedWidth || Engine.Screen.Height != framedHeight)
            Reframe();
        return this;
    }

    /// <summary>
    /// The standard framing for the screen as it is: a screen taller than the reference portrait puts the camera
    /// higher and further back so the road keeps its width; any wider screen keeps the reference framing.
    /// </summary>
    private void Reframe()
    {
        var screen = Engine.Screen;
        framedWidth = screen.Width;
        framedHeight = screen.Height;
        float ratio = screen.Width > 0 && screen.Height > 0 ? MathF.Max((float)screen.Height / screen.Width, ReferenceAspect) : ReferenceAspect;
        standardOffset = OffsetFor(ratio, aspectToCameraMultiplier);
        rankMoveLimitFloat = ratio * RanksPerAspect;
        rankMovelimit = GameMath.RoundToInt(rankMoveLimitFloat);
    }

    /// <summary>
    /// The least step back (along the offset) that puts the kept box and counter inside the picture from
    /// <paramref name="position"/>, with the steps aside and up that it needs: none for a crowd the plain framing
    /// shows, and room under the crowd's feet used before the camera steps back for a tall tower.
    /// </summary>
    private Vector3 StepsToKeepInView(Vector3 position, Vector3 back)
    {
        var camera = SceneObject.GetComponent<Camera>();
        var screen = Engine.Screen;
        if (camera is null || screen.Width <= 0 || screen.Height <= 0)
            return Vector3.Zero;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * GameMath.Deg2Rad);
        float aspect = (float)screen.Width / screen.Height;
        var toLocal = Quaternion.Inverse(currentRotation);
        for (float step = 0f; step <= MostStepBack; step += StepBackSearch)
        {
            if (FittingSteps(position + back * step, toLocal, tan, aspect, out var least, out var most))
                return new Vector3(Vector2.Clamp(Vector2.Zero, least, most), step);
        }
        return new Vector3(0f, 0f, MostStepBack);
    }

    /// <summary>
    /// Whether some steps aside and up (x, y) from here fit the box and counter in the picture, and their range:
    /// a step moves every point's place in the camera's view by the step itself, as the camera keeps its rotation.
    /// </summary>
    private bool FittingSteps(Vector3 from, Quaternion toLocal, float tan, float aspect, out Vector2 least, out Vector2 most)
    {
        least = new Vector2(float.NegativeInfinity);
        most = new Vector2(float.PositiveInfinity);
        float foot = 2f * keepInViewMargin - 1f;
        float head = 2f * (pictureTop - keepInViewMargin) - 1f;
        for (int i = 0; i < 9; i++)
        {
            bool counter = i == 8;
            var point = counter ? keptCounter : new Vector3(
                (i & 1) == 0 ? keptLow.X : keptHigh.X, (i & 2) == 0 ? keptLow.Y : keptHigh.Y, (i & 4) == 0 ? keptLow.Z : keptHigh.Z);
            var local = Vector3.Transform(point - from, toLocal);
            if (local.Z <= 0f)
                return false;
            float half = (1f - 2f * (counter ? counterHalfWidth : keepInViewMargin)) * local.Z * tan * aspect;
            least = Vector2.Max(least, new Vector2(local.X - half, local.Y - head * local.Z * tan));
            most = Vector2.Min(most, new Vector2(local.X + half, local.Y - foot * local.Z * tan));
        }
        return least.X <= most.X && least.Y <= most.Y;
    }

    /// <summary>Moves a step towards what is wanted: quickly when more is wanted, gently when less.</summary>
    private float Ease(float current, float wanted, float dt)
    {
        bool more = MathF.Abs(wanted) > MathF.Abs(current) || MathF.Sign(wanted) * MathF.Sign(current) < 0f;
        float rate = more ? keepInViewCatchUp : keepInViewEase;
        return current + (wanted - current) * (1f - MathF.Exp(-rate * dt));
    }

    private static Vector3 OffsetFor(float ratio, Vector2 multiplier) => new(0f, multiplier.X * ratio, multiplier.Y * ratio);
}
