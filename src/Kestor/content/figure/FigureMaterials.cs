using Kestor.Platform;

namespace Kestor.Content;

/// <summary>The figure's looks: one bright colour for the whole body, so a crowd reads as one team.</summary>
public static class FigureMaterials
{
    /// <summary>A crowd member: bright sky blue.</summary>
    public static readonly Rgba CrowdColor = Rgba.FromBytes(46, 150, 255);

    /// <summary>A character waiting on the road: soft light grey, clearly not yet one of the crowd.</summary>
    public static readonly Rgba WaitingColor = Rgba.FromBytes(205, 210, 218);

    public static Material CreateCrowd() => new("Figure Crowd", CrowdColor);

    public static Material CreateWaiting() => new("Figure Waiting", WaitingColor);
}
