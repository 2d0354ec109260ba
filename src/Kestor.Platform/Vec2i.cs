namespace Kestor.Platform;

/// <summary>Two 32-bit signed integers.</summary>
public record struct Vec2i(int x, int y);
