using System.Globalization;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Desktop.Window;

/// <summary>
/// A fingerprint of where every character stands: the exact bits of the world position of each character and of each
/// body the physics moves (a knocked-out character's limbs among them), in the order they were made. Two headless runs of one level with one seed and one input print the same lines, frame by
/// frame; the first line that differs shows when they parted.
/// </summary>
internal static class CrowdTrace
{
    private const ulong OffsetBasis = 14695981039346656037;
    private const ulong Prime = 1099511628211;

    /// <summary>"frame F: N characters, positions H" for the engine as it stands after frame F.</summary>
    public static string Line(Engine engine, int frame)
    {
        ulong hash = OffsetBasis;
        int count = 0;
        var components = engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsAlive || component is not (RevisedCharacter or RigidBody))
                continue;
            if (component is RevisedCharacter)
                count++;
            var position = component.Transform.Position;
            hash = Mix(Mix(Mix(hash, position.X), position.Y), position.Z);
        }
        return string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {count} characters, positions {hash:x16}");
    }

    private static ulong Mix(ulong hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int b = 0; b < 4; b++)
        {
            hash = (hash ^ (bits & 0xFF)) * Prime;
            bits >>= 8;
        }
        return hash;
    }
}
