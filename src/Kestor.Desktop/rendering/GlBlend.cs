namespace Kestor.Desktop.Rendering;

/// <summary>OpenGL's blend factors and equations, which rlgl takes as they are.</summary>
internal static class GlBlend
{
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int DstAlpha = 0x0304;
    public const int OneMinusDstAlpha = 0x0305;
    public const int Add = 0x8006;
    public const int Min = 0x8007;
}
