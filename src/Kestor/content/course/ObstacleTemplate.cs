using System.Numerics;
using Kestor.Character;
using Kestor.Content.Levels;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>
/// A built block obstacle standing on the road: a solid body on the obstacle layer that stops the crowd and that it
/// can climb, and, when <see cref="Deadly"/>, a kill slab on the face the crowd runs into, so a character that meets
/// that face is knocked out while one passing over the top is not. One template serves walls to climb, platforms and
/// deadly walls. The object's position is the middle of its foot.
/// </summary>
public static class ObstacleTemplate
{
    public const string Name = "Obstacle";

    public const string KillSlabName = "Kill Slab";

    /// <summary>Width, height and depth in world units; half a unit is the smallest, two edge pieces side by side.</summary>
    public static readonly TemplateField<Vector3> Size = TemplateField.Vector3("size", new Vector3(1.85f, 1.85f, 1.85f), 0.5f, 100f)
        .Sets<ObstacleBuilder>((builder, value) => builder.desiredObstacleSize = value);

    /// <summary>Whether the face the crowd runs into knocks characters out.</summary>
    public static readonly TemplateField<bool> Deadly = TemplateField.Bool("deadly", true);

    public static LevelTemplate Template { get; } = new(Name, [Size, Deadly], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        bool deadly = values.Get(Deadly);
        var material = deadly ? CourseMaterials.DangerObstacle : CourseMaterials.StaticObstacle;
        root.Layer = GameLayers.Obstacle;
        var builder = root.AddComponent<ObstacleBuilder>();
        builder.obstacleCollider = root.AddComponent<BoxCollider>();
        // A character that runs into the wall is inside it: it must not find the road under it, so that it looks
        // from above for the wall's top and climbs onto it.
        builder.obstacleCollider.OpaqueFromInside = true;

        var lethal = root.AddComponent<CourseObstacle>();
        lethal.lethalFromDir[(int)ObstacleDir.Backward] = deadly;

        var slab = root.CreateChild(KillSlabName);
        slab.Tag = CharacterRigidbodyControl.DeadlyTag;
        slab.Layer = GameLayers.Obstacle;
        builder.killCollider = slab.AddComponent<BoxCollider>();
        builder.killCollider.IsTrigger = true;
        builder.killCollider.Enabled = deadly;

        builder.flatSideTop = Piece(root, "Top", ObstacleKit.Flat, ObstacleKit.TopRotation, material);
        for (int side = 0; side < 4; side++)
        {
            var outward = Outward((ObstacleBuilder.SideOrder)side);
            var rotation = ObstacleKit.SideRotation(outward);
            builder.flatSides[side] = Piece(root, $"Side {(ObstacleBuilder.SideOrder)side}", ObstacleKit.Flat, rotation, material);
            builder.edgeTops[side] = Piece(root, $"Top Edge {(ObstacleBuilder.SideOrder)side}", ObstacleKit.Edge, rotation, material);
        }
        for (int corner = 0; corner < 4; corner++)
        {
            var (sideX, sideZ) = Sides((ObstacleBuilder.CornerOrder)corner);
            string name = ((ObstacleBuilder.CornerOrder)corner).ToString();
            builder.edgeSides[corner] = Piece(root, $"Edge {name}", ObstacleKit.Edge, ObstacleKit.UprightRotation(sideX, sideZ), material);
            builder.corners[corner] = Piece(root, $"Corner {name}", ObstacleKit.Corner, ObstacleKit.CornerRotation(sideX, sideZ), material);
        }

        // Built where it is authored, as an editor would have built it, so no frame sees it unbuilt.
        values.ApplyTo(builder, Template.Fields);
        builder.OnValidate();
    }

    private static SceneObject Piece(SceneObject root, string name, Mesh mesh, Quaternion rotation, Material material)
    {
        var piece = root.CreateChild(name);
        piece.Transform.LocalRotation = rotation;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return piece;
    }

    private static Vector3 Outward(ObstacleBuilder.SideOrder side) => side switch
    {
        ObstacleBuilder.SideOrder.Right => Vector3.UnitX,
        ObstacleBuilder.SideOrder.Left => -Vector3.UnitX,
        ObstacleBuilder.SideOrder.Forward => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    private static (Vector3 sideX, Vector3 sideZ) Sides(ObstacleBuilder.CornerOrder corner) => corner switch
    {
        ObstacleBuilder.CornerOrder.RightForward => (Vector3.UnitX, Vector3.UnitZ),
        ObstacleBuilder.CornerOrder.RightBack => (Vector3.UnitX, -Vector3.UnitZ),
        ObstacleBuilder.CornerOrder.LeftForward => (-Vector3.UnitX, Vector3.UnitZ),
        _ => (-Vector3.UnitX, -Vector3.UnitZ),
    };
}
