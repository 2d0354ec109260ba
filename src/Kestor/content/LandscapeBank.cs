namespace Kestor.Content;

/// <summary>Where a landscape's land drops away past the end of the road, and how far down it goes.</summary>
public readonly record struct LandscapeBank(float Z, float Drop);
