using Kestor.Platform;

namespace Kestor.Character;

// Outline: the public surface others build on. The crowd work fills in the behaviour.
public sealed class RevisedCharacter : Component
{
    public bool collected;
    public CharacterAnimatorControl? animControl;

    public RevisedCharacter? GetNextTo(Dir direction) => null;

    public bool ReachedCorrectRank => true;
}
