/*
 * Builds a figure under a root object in a headless world of its own and hands tests the world
 * positions of its hands, feet, head top and shoulders. The constructor fetches the animator and
 * pose only after the figure is built. Points are worked out on each read, so they follow the
 * limbs as they stand at that moment. Show only sets animator parameters and runs no frame itself.
 * The rig owns its world and ends it on disposal.
 */
using System.Numerics;
using Kestor.Content.Figure;
using Kestor.Platform;
using Kestor.Platform.Animation;
using Kestor.Tests.Support;
using static Kestor.Character.CharacterAnimatorControl;
using Anim = Kestor.Character.CharacterAnimatorControl.Animation;

namespace Kestor.Tests.Animation;

/// <summary>A built figure on a character root in a headless world, with the world points a player would look at.</summary>
internal sealed class FigureRig : IDisposable
{
    public FigureRig(float x = 0f)
    {
        World = new TestWorld();
        Root = World.Create("Character");
        Root.Transform.Position = new Vector3(x, 0f, 0f);
        Figure = FigureBuilder.Build(Root);
        Animator = Root.GetComponent<Animator>()!;
        Pose = Figure.SceneObject.GetComponent<FigurePose>()!;
    }

    public TestWorld World { get; }

    public SceneObject Root { get; }

    public Figure Figure { get; }

    public Animator Animator { get; }

    public FigurePose Pose { get; }

    public Vector3 HandLeft => End(FigureLimb.LowerArmLeft);

    public Vector3 HandRight => End(FigureLimb.LowerArmRight);

    public Vector3 FootLeft => End(FigureLimb.LowerLegLeft);

    public Vector3 FootRight => End(FigureLimb.LowerLegRight);

    public Vector3 HeadTop => Figure.Limb(FigureLimb.Head).TransformPoint(
        new Vector3(0f, FigureLayout.HeadCenterAboveNeck + FigureLayout.HeadRadius, 0f));

    public Vector3 Shoulder(FigureLimb upperArm) => Figure.Limb(upperArm).Position;

    public void Show(Anim pose, float speed = 0f, float loaded = 0f)
    {
        Animator.SetInteger(AnimIntName, (int)pose);
        Animator.SetFloat(SpeedFloatName, speed);
        Animator.SetFloat(LoadedFloatName, loaded);
    }

    /// <summary>The far end of a hanging limb (a hand or a foot) in the world, its rounded tip included.</summary>
    public Vector3 End(FigureLimb limb)
    {
        // The tip lies on the limb's local negative y axis, Height less Radius * CapReach from its
        // origin: height 0.5, radius 0.1 and reach 1 would put it 0.4 down.
        var layout = FigureLayout.Of(limb);
        return Figure.Limb(limb).TransformPoint(new Vector3(0f, -(layout.Height - layout.Radius * FigureLayout.CapReach), 0f));
    }

    public Quaternion[] Rotations()
    {
        // Rotations are values copied into a new array, so a result kept from before a frame can
        // be compared with a later one.
        var result = new Quaternion[FigureLayout.LimbCount];
        for (int i = 0; i < result.Length; i++)
            result[i] = Figure.limbs[i].LocalRotation;
        return result;
    }

    public void Dispose() => World.Dispose();
}
