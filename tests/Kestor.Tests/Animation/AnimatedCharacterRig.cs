using System.Numerics;
using System.Reflection;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Animation;
using Kestor.Tests.Support;
using static Kestor.Character.CharacterAnimatorControl;

namespace Kestor.Tests.Animation;

/// <summary>
/// One character with an animation controller and its animation control, beside a game controller whose
/// current level advances at a chosen forward speed. A per-frame hook stands in for the relationship pass.
/// </summary>
internal sealed class AnimatedCharacterRig : IDisposable
{
    private static readonly FieldInfo ForwardMovementField =
        typeof(LevelControl).GetField("forwardMovement", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("LevelControl has no forwardMovement");

    public AnimatedCharacterRig(bool levelInProgress = true, float forwardMovement = 5f, bool withAnimator = true)
    {
        World = new TestWorld();
        // The level only lends its forward speed here, so it stays out of the scene and its lifecycle;
        // preset on the controller, it starts as a level under test, without a level scene loader.
        var gameObject = World.Create("Game Control");
        gameObject.SetActive(false);
        Game = gameObject.AddComponent<RevisedGameControl>();
        Level = new LevelControl();
        Game.thisLevel = Level;
        gameObject.SetActive(true);
        RevisedGameControl.inst = Game;
        RevisedGameControl.LevelInProgress = levelInProgress;
        SetForwardMovement(forwardMovement);

        Character = World.Create("Runner");
        if (withAnimator)
            Animator = Character.AddComponent<Animator>();
        Control = Character.AddComponent<CharacterAnimatorControl>();
        Hook = Character.AddComponent<EveryFrame>();
        World.Frame();
    }

    public TestWorld World { get; }

    public RevisedGameControl Game { get; }

    public LevelControl Level { get; }

    public SceneObject Character { get; }

    public Animator? Animator { get; }

    public CharacterAnimatorControl Control { get; }

    public EveryFrame Hook { get; }

    public int Pose => Animator!.GetInteger(AnimIntName);

    public float Loaded => Animator!.GetFloat(LoadedFloatName);

    /// <summary>The crowd's forward speed, as the level's advance step leaves it.</summary>
    public void SetForwardMovement(float speed) => ForwardMovementField.SetValue(Level, speed);

    /// <summary>Sets the five posture flags: stood on, alone in its row, on the ground, centred on one, climbing.</summary>
    public void Relations(bool stoodOn = false, bool alone = false, bool ground = true, bool one = false, bool climbing = false) =>
        Control.ManuallySetRelations(stoodOn, alone, ground, one, climbing);

    /// <summary>Gives the command every frame from now on, as the relationship pass does.</summary>
    public void CommandEveryFrame(AnimationCommand command)
    {
        Control.GiveAnimationCommand(command);
        Hook.action = () => Control.GiveAnimationCommand(command);
    }

    /// <summary>A crowd member with its animation control, its feet at <paramref name="position"/>, filed under <paramref name="rank"/>.</summary>
    public RevisedCharacter AddCharacter(string name, Vector3 position, int rank)
    {
        var obj = World.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent<Animator>();
        var character = obj.AddComponent<RevisedCharacter>();
        character.animControl = obj.AddComponent<CharacterAnimatorControl>();
        character.characterRank = rank;
        character.collected = true;
        return character;
    }

    /// <summary>Refreshes a character's posture and gives it a command every frame from now on, as the relationship pass does.</summary>
    public void RelateEveryFrame(RevisedCharacter character)
    {
        character.animControl!.SetAnimAndRelations(character, AnimationCommand.Collected);
        var hook = character.SceneObject.GetComponent<EveryFrame>() ?? character.SceneObject.AddComponent<EveryFrame>();
        hook.action = () => character.animControl!.SetAnimAndRelations(character, AnimationCommand.Collected);
    }

    /// <summary>Steps frames for some seconds and notes every pose change with its game time.</summary>
    public List<(float time, int pose)> RecordPoses(float seconds)
    {
        var changes = new List<(float time, int pose)> { (World.Time.Now, Pose) };
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            World.Frame();
            if (Pose != changes[^1].pose)
                changes.Add((World.Time.Now, Pose));
        }
        return changes;
    }

    public void Dispose() => World.Dispose();

    internal sealed class EveryFrame : Component
    {
        public Action? action;

        protected internal override void Update() => action?.Invoke();
    }
}
