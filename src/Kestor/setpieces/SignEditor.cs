using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.SetPieces;

/// <summary>The root of a number sign: the world text that shows the sign's number.</summary>
public sealed class SignEditor : Component
{
    public WorldText? numberText;
}
