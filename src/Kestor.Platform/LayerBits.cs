namespace Kestor.Platform;

/// <summary>A set of physics layers (bit n = layer n), used to restrict ray and sphere casts.</summary>
public readonly record struct LayerBits(uint Value)
{
    public static readonly LayerBits None = new(0);
    public static readonly LayerBits All = new(uint.MaxValue);

    public static LayerBits Of(params int[] layers)
    {
        uint bits = 0;
        foreach (var layer in layers)
            bits |= 1u << layer;
        return new LayerBits(bits);
    }

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1u << layer)) != 0;

    public static LayerBits operator |(LayerBits a, LayerBits b) => new(a.Value | b.Value);
}
