using Kestor.Platform;

namespace Kestor.Character;

// Outline: the public surface others build on. The animation work fills in the behaviour.
public sealed class CharacterAnimatorControl : Component
{
    public enum Animation
    {
        Idle = 0,
        Movement = 1,
        Climbing = 2,
        StandOnTwoArmsOut = 3,
        StandOnOneArmsOut = 4,
        StandOnOneArmsUp = 5,
        Celebrate = 6,
        WobbleLoadRight = 7,
        WobbleLoadLeft = 8,
        WobbleUnloadForeBack = 9,
        WobbleUnloadRight = 10,
        WobbleUnloadLeft = 11,
    }

    public enum AnimationCommand
    {
        Uncollected = 0,
        Collected = 1,
        TippingStack = 2,
        Celebrate = 3,
    }

    public Animator? anim;

    public void SetAnimAndRelations(RevisedCharacter inCharacter, AnimationCommand inAnimCommand)
    {
    }

    public void SetAnimRelations(RevisedCharacter inCharacter)
    {
    }

    public void GiveAnimationCommand(AnimationCommand inAnimCommand)
    {
    }

    public void ChangeAnim(Animation inAnim, bool suppressWobble)
    {
    }

    public void EnableAnimator(bool enable)
    {
    }
}
