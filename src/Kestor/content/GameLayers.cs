using Kestor.Character;
using Kestor.Platform;

namespace Kestor.Content;

/// <summary>The physics layers the templates carry, and the layer sets the game controller casts against.</summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>A knocked-out character's own object: it lies on the road as an obstacle.</summary>
    public const int KnockedOut = RevisedCharacter.KnockedOutLayer;

    /// <summary>Everything the characters' obstacle probes keep them out of.</summary>
    public const int Obstacle = 7;

    /// <summary>The characters' own bounds.</summary>
    public const int CharacterBounds = 8;

    /// <summary>The road surface: stood on, never steered around.</summary>
    public const int Road = 9;

    /// <summary>
    /// What the crowd's probes cast against: the course's obstacles, the characters knocked out among them, and the
    /// road, which the floor searches must find to stand the crowd on (the sideways probes pass above it).
    /// </summary>
    public static LayerBits ObstacleLayer => LayerBits.Of(KnockedOut, Obstacle, Road);

    public static LayerBits CharacterBoundsLayer => LayerBits.Of(CharacterBounds);

    public static LayerBits CharacterBoundsAndObstacleLayer => LayerBits.Of(CharacterBounds, KnockedOut, Obstacle, Road);
}
