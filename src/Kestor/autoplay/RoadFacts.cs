namespace Kestor.Autoplay;

/// <summary>What the bot knows of the road and the crowd's pace: sizes and speeds a player feels.</summary>
/// <param name="HalfWidth">Half the road's width.</param>
/// <param name="UnitWidth">Width of one character's place in a row.</param>
/// <param name="UnitHeight">Height of one rank.</param>
/// <param name="LateralPerForward">How far the crowd can move across for each unit it runs forward at full speed.</param>
public readonly record struct RoadFacts(float HalfWidth, float UnitWidth, float UnitHeight, float LateralPerForward);
