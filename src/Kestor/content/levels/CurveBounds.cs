namespace Kestor.Content.Levels;

/// <summary>Where an authored curve must stay: the times of its keys, its values, and the slopes at its keys.</summary>
public readonly record struct CurveBounds(float MinTime, float MaxTime, float MinValue, float MaxValue, float MaxSlope);
