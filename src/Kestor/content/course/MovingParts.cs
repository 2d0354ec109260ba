using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>What the moving obstacles' templates share: deadly moving parts and the drawn shapes on them.</summary>
internal static class MovingParts
{
    /// <summary>
    /// Makes an object a moving part that knocks characters out: tagged "Deadly", carried by its transform, and swept
    /// between frames so that it meets every character it passes through however fast it moves. It stays off the
    /// obstacle layer: the crowd's probes do not see it, and the crowd runs on into it.
    /// </summary>
    public static void MakeDeadly(SceneObject part)
    {
        part.Tag = CharacterRigidbodyControl.DeadlyTag;
        part.Layer = GameLayers.Default;
        var body = part.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.ContinuousTriggers = true;
    }

    /// <summary>A drawn shape of the given size in a child of <paramref name="parent"/>.</summary>
    public static MeshRenderer Draw(SceneObject parent, string name, Mesh mesh, Vector3 scale, Material material) =>
        DrawnPart.Shape(parent, name, mesh, Vector3.Zero, scale, material);
}
