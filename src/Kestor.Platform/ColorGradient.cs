/*
 * Sorts the keys once at construction, so that evaluation can scan them in order for the pair
 * around a time.
 */
namespace Kestor.Platform;

/// <summary>An authored colour gradient over 0..1: linear blends between colour keys.</summary>
public sealed class ColorGradient
{
    public readonly record struct Key(float time, Rgba color);

    private readonly Key[] keys;

    public ColorGradient(params Key[] keys)
    {
        this.keys = [.. keys.OrderBy(k => k.time)];
    }

    public Rgba Evaluate(float time)
    {
        if (keys.Length == 0)
            return Rgba.White;
        time = GameMath.Clamp01(time);
        if (time <= keys[0].time)
            return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                // Time is above a.time here, so keys sharing a time never divide by zero; 0.3
                // between keys at 0.2 and 0.6 gives 0.25.
                return Rgba.Lerp(a.color, b.color, (time - a.time) / (b.time - a.time));
            }
        }
        return keys[^1].color;
    }
}
