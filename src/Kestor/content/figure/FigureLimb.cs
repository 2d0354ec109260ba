namespace Kestor.Content.Figure;

/// <summary>The limbs of a character's figure, parents before their children.</summary>
public enum FigureLimb
{
    Hips = 0,
    Torso = 1,
    Head = 2,
    UpperArmLeft = 3,
    LowerArmLeft = 4,
    UpperArmRight = 5,
    LowerArmRight = 6,
    UpperLegLeft = 7,
    LowerLegLeft = 8,
    UpperLegRight = 9,
    LowerLegRight = 10,
}
