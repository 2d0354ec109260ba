using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.UI;

namespace Kestor.Level;

/// <summary>
/// The swerve: a finger down makes the crowd run, dragging moves the input target (sideways steers,
/// up and down set how tall the crowd stands), lifting the finger stops the crowd. After a few seconds
/// without a finger the swerve hint comes back, until the player has swerved in the level: a player who
/// has steered knows the gesture, and a hand back at every pause got in the way.
/// </summary>
public sealed class RevisedPlayerInput : Component
{
    /// <summary>Share of the screen width that <see cref="screenInputScale"/> stands for.</summary>
    private const float ScreenInputShare = 0.66f;

    /// <summary>Lower x and y bounds of a point found on the crowd's plane under the pointer.</summary>
    public Vector2 lowestInputPosAllowed = new(-4f, 1f);

    /// <summary>Upper x and y bounds of a point found on the crowd's plane under the pointer.</summary>
    public Vector2 highestInputPosAllowed = new(4f, 11f);

    /// <summary>World units of target x per pixel of sideways drag.</summary>
    public float inputMultiplierHorizontal = 0.05f;

    /// <summary>World units of target height per pixel of upward drag.</summary>
    public float inputMultiplierVertical = 0.1f;

    /// <summary>Two thirds of the screen width in pixels, worked out on the first frame.</summary>
    public float screenInputScale;

    /// <summary>Seconds without a finger on the screen before the swerve hint shows again.</summary>
    public float controlReminderTime = 3f;

    /// <summary>Pixels of sideways drag in a level after which the player has shown the swerve and needs no more reminders.</summary>
    public float swerveLearnedPixels = 60f;

    private Vector3 preFramePos;
    private bool inputHeld;
    private float timeSinceInput;
    private bool controlReminderShown;
    private float sidewaysDragged;

    /// <summary>The level in which <see cref="sidewaysDragged"/> was counted; held loosely, so that a level gone stays gone.</summary>
    private readonly WeakReference<LevelControl?> dragLevel = new(null);

    /// <summary>Frame and place of the last press that came while no level was in progress.</summary>
    private int stoppedPressFrame = -1;
    private Vector2 stoppedPressPosition;

    protected internal override void Start() => screenInputScale = Engine.Screen.Width * ScreenInputShare;

    protected internal override void Update()
    {
        if (!Exists(RevisedGameControl.inst))
            return;
        var pointer = Engine.Pointer;
        int frame = Engine.Time.FrameCount;
        if (!RevisedGameControl.LevelInProgress)
        {
            // Play stopped under the finger: its release comes while nobody listens, and a touch left
            // standing would steer the next level with this level's drag.
            if (inputHeld)
                ReleaseTouch();
            if (pointer.Pressed)
            {
                stoppedPressFrame = frame;
                stoppedPressPosition = pointer.Position;
            }
            return;
        }
        if (pointer.Pressed)
        {
            InitialTouch(pointer.Position);
            // A tap quicker than one frame: its release must stop the crowd too.
            if (pointer.Released && !pointer.Held)
                ReleaseTouch();
        }
        else if (stoppedPressFrame == frame - 1 && !inputHeld)
        {
            // Play began late in the last frame, whose press the level start took as the level's first:
            // that press is the crowd's too.
            InitialTouch(stoppedPressPosition);
            if (pointer.Held)
                ContinuedTouch();
            else
                ReleaseTouch();
        }
        else if (inputHeld)
        {
            if (pointer.Released)
                ReleaseTouch();
            else
                ContinuedTouch();
        }

        var level = RevisedGameControl.CurrentLevel;
        if (level is not null && !level.setPieceTakeOver && !inputHeld && !controlReminderShown && !Swerved(level))
        {
            timeSinceInput += Engine.Time.DeltaTime;
            if (timeSinceInput > controlReminderTime)
            {
                UIControl.inst?.ShowTutorial(true);
                controlReminderShown = true;
            }
        }
    }

    /// <summary>Ends a drag: the crowd stops and the reminder is armed again.</summary>
    public void ReleaseTouch()
    {
        controlReminderShown = false;
        inputHeld = false;
        timeSinceInput = 0f;
        RevisedGameControl.CurrentLevel?.PlayerStartStopForward(false);
    }

    /// <summary>
    /// The point under the pointer on the upright plane across the road at the crowd, kept within the
    /// allowed input box; false when the pointer's ray does not meet that plane in front of the camera.
    /// </summary>
    public bool RaycastPlayerPlane(out Vector3 targetVector)
    {
        var camera = Engine.MainCamera;
        var level = RevisedGameControl.CurrentLevel;
        targetVector = Vector3.Zero;
        if (camera is null || level is null)
            return false;
        var ray = camera.ScreenPointToRay(Engine.Pointer.Position);
        if (ray.Direction.Z == 0f)
            return false;
        float distance = (level.zPosition - ray.Origin.Z) / ray.Direction.Z;
        if (distance <= 0f)
            return false;
        var point = ray.GetPoint(distance);
        targetVector = new Vector3(
            MathF.Min(MathF.Max(point.X, lowestInputPosAllowed.X), highestInputPosAllowed.X),
            MathF.Min(MathF.Max(point.Y, lowestInputPosAllowed.Y), highestInputPosAllowed.Y),
            point.Z);
        return true;
    }

    private void InitialTouch(Vector2 position)
    {
        stoppedPressFrame = -1;
        preFramePos = new Vector3(position, 0f);
        UIControl.inst?.ShowTutorial(false);
        inputHeld = true;
        RevisedGameControl.CurrentLevel?.PlayerStartStopForward(true);
    }

    /// <summary>Whether the player has dragged sideways far enough in <paramref name="level"/> to have shown the swerve.</summary>
    private bool Swerved(LevelControl level) => IsDragLevel(level) && sidewaysDragged >= swerveLearnedPixels;

    private bool IsDragLevel(LevelControl? level) => dragLevel.TryGetTarget(out var counted) && counted == level;

    private void ContinuedTouch()
    {
        var position = Engine.Pointer.Position;
        var level = RevisedGameControl.CurrentLevel;
        if (!IsDragLevel(level))
        {
            dragLevel.SetTarget(level);
            sidewaysDragged = 0f;
        }
        sidewaysDragged += MathF.Abs(position.X - preFramePos.X);
        RevisedGameControl.CurrentLevel?.ModifyInputTarget(new Vector2(
            (position.X - preFramePos.X) * inputMultiplierHorizontal,
            (position.Y - preFramePos.Y) * inputMultiplierVertical));
        preFramePos = new Vector3(position, 0f);
    }
}
