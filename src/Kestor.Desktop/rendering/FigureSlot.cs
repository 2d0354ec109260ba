using Kestor.Platform.Animation;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// What the renderer works out once a frame for one animated figure, shared by all its limbs: how far off it is
/// drawn, and the box its limbs' shadow grows over.
/// </summary>
internal sealed class FigureSlot(Animator animator)
{
    public Animator Animator { get; } = animator;

    /// <summary>The frame <see cref="Distance"/> and <see cref="Bounds"/> were set for.</summary>
    public int Frame { get; set; } = -1;

    /// <summary>
    /// 0 near, 1 distant, 2 smaller still: the whole figure changes at once, judged at its root, so its parts
    /// always fit together.
    /// </summary>
    public int Distance { get; set; }

    /// <summary>Where this frame's box round the limbs is kept, or −1 before the first limb that casts a shadow.</summary>
    public int Bounds { get; set; } = -1;
}
