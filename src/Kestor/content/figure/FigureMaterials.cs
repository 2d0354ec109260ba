using Kestor.Platform.Rendering;

namespace Kestor.Content.Figure;

/// <summary>The figure's looks: one colour for the whole body, so a crowd reads as one team, taken from the theme's roles.</summary>
public static class FigureMaterials
{
    /// <summary>A crowd member.</summary>
    public static Material Crowd => RoleMaterials.CharacterCollected;

    /// <summary>A character waiting on the road, clearly not yet one of the crowd.</summary>
    public static Material Waiting => RoleMaterials.CharacterWaiting;
}
