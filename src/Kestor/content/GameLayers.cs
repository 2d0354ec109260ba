using Kestor.Character;
using Kestor.Platform;

namespace Kestor.Content;

/// <summary>The physics layers the templates carry, and the layer sets the game controller casts against.</summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>A knocked-out character's own object: it counts as an obstacle.</summary>
    public const int KnockedOut = RevisedCharacter.KnockedOutLayer;

    /// <summary>
    /// Everything the characters' probes meet: what they keep out of and what they stand on, the road
    /// included (its surface is below the probes that look sideways).
    /// </summary>
    public const int Obstacle = 7;

    /// <summary>The characters' own bounds.</summary>
    public const int CharacterBounds = CharacterTemplate.CharacterLayer;

    /// <summary>What the crowd's probes cast against: the course and the characters knocked out on it.</summary>
    public static LayerBits ObstacleLayer => LayerBits.Of(KnockedOut, Obstacle);

    public static LayerBits CharacterBoundsLayer => LayerBits.Of(CharacterBounds);

    public static LayerBits CharacterBoundsAndObstacleLayer => LayerBits.Of(CharacterBounds, KnockedOut, Obstacle);
}
