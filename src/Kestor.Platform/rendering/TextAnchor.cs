/*
 * Lists the alignments for WorldText, whose default, Center, is also the zero value.
 */
namespace Kestor.Platform.Rendering;

public enum TextAnchor
{
    Center,
    Left,
    Right,
}
