/*
 * Keeps its colours in a dictionary that each instance owns, so a colour set here shows for every
 * holder of the same instance, while the result of Copy changes alone.
 */
namespace Kestor.Platform.Rendering;

/// <summary>A material: named colour properties, at least "_BaseColor". Shared between renderers unless copied.</summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";

    private readonly Dictionary<string, Rgba> colors = [];

    public Material(string name, Rgba baseColor)
    {
        Name = name;
        colors[BaseColor] = baseColor;
    }

    private Material(Material source)
    {
        Name = source.Name;
        foreach (var pair in source.colors)
            colors[pair.Key] = pair.Value;
        Unlit = source.Unlit;
    }

    public string Name { get; set; }

    /// <summary>Drawn without light or fog (sky, glow).</summary>
    public bool Unlit { get; set; }

    public Rgba Color
    {
        // The key is always present: the public constructor sets it, a copy takes it over and
        // nothing removes entries.
        get => colors[BaseColor];
        set => colors[BaseColor] = value;
    }

    /// <summary>
    /// A property never set reads as white instead of throwing.
    /// </summary>
    public Rgba GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Rgba.White;

    public void SetColor(string property, Rgba color) => colors[property] = color;

    public Material Copy() => new(this);

    public override string ToString() => Name;
}
