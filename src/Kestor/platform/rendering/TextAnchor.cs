/*
 * Alignment choices for WorldText; Center is zero, the enum's default value.
 */
namespace Kestor.Platform;

public enum TextAnchor
{
    Center,
    Left,
    Right,
}
