using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Course;

/// <summary>
/// Turns a box of any size into a finished block obstacle out of a kit of 17 one-block pieces: four flat sides, a
/// flat top, four top edges, four upright edges and four top corners. Flat pieces are stretched over the faces, while
/// edges and corners keep the thickness of one block, so a block of any size looks made, not stretched. It also sizes
/// the solid body and the thin kill slab on the face the oncoming crowd meets (−z). The obstacle stands on its own
/// origin, from the road (y 0) up to its height, with no bottom face.
/// </summary>
public sealed class ObstacleBuilder : Component
{
    /// <summary>Two blocks: the room the edge pieces of one side take up together.</summary>
    public const float doubleBlockSize = 0.5f;

    /// <summary>Size of one block of the kit, in world units.</summary>
    public const float blockSize = 0.25f;

    /// <summary>Half a block: from a piece's edge to its centre.</summary>
    public const float halfBlockSize = 0.125f;

    /// <summary>Blocks per world unit.</summary>
    private const float BlocksPerUnit = 1f / blockSize;

    /// <summary>Sizes closer than this count as the same, and the obstacle is not rebuilt.</summary>
    private const float SizeTolerance = 0.00001f;

    /// <summary>Index into the side arrays.</summary>
    public enum SideOrder
    {
        Right = 0,
        Left = 1,
        Forward = 2,
        Backward = 3,
    }

    /// <summary>Index into the corner arrays.</summary>
    public enum CornerOrder
    {
        RightForward = 0,
        RightBack = 1,
        LeftForward = 2,
        LeftBack = 3,
    }

    /// <summary>The size the designer asks for, in world units.</summary>
    public Vector3 desiredObstacleSize = new(1.85f, 1.85f, 1.85f);

    /// <summary>The size last built.</summary>
    public Vector3 currentObstacleSize;

    public SceneObject?[] flatSides = new SceneObject?[4];
    public SceneObject? flatSideTop;
    public SceneObject?[] edgeSides = new SceneObject?[4];
    public SceneObject?[] edgeTops = new SceneObject?[4];
    public SceneObject?[] corners = new SceneObject?[4];
    public BoxCollider? obstacleCollider;
    public BoxCollider? killCollider;

    /// <summary>How much narrower and lower than the face the kill slab is, so a character brushing an edge survives.</summary>
    public float killColliderMargin = 0.1f;

    /// <summary>Depth of the kill slab; half of it lies inside the body.</summary>
    public float killColliderThickness = 0.05f;

    protected internal override void Start() => BuildIfResized();

    /// <summary>An authored value changed: the obstacle is rebuilt if its size did.</summary>
    public void OnValidate() => BuildIfResized();

    private void BuildIfResized()
    {
        if (Vector3.Distance(currentObstacleSize, desiredObstacleSize) > SizeTolerance)
            Build();
    }

    private void Build()
    {
        var s = desiredObstacleSize;
        float ty = s.Y - halfBlockSize;
        float sh = s.Y - blockSize;
        float cy = sh * 0.5f;
        float hb = sh * BlocksPerUnit;
        float ex = s.X * 0.5f - halfBlockSize;
        float ez = s.Z * 0.5f - halfBlockSize;
        float lx = (s.X - doubleBlockSize) * BlocksPerUnit;
        float lz = (s.Z - doubleBlockSize) * BlocksPerUnit;

        Place(flatSideTop, new Vector3(0f, ty, 0f), new Vector3(lx, lz, 1f));
        for (int side = 0; side < 4; side++)
        {
            var (x, z, length) = (SideOrder)side switch
            {
                SideOrder.Right => (ex, 0f, lz),
                SideOrder.Left => (-ex, 0f, lz),
                SideOrder.Forward => (0f, ez, lx),
                _ => (0f, -ez, lx),
            };
            Place(flatSides[side], new Vector3(x, cy, z), new Vector3(length, hb, 1f));
            Place(edgeTops[side], new Vector3(x, ty, z), new Vector3(length, 1f, 1f));
        }
        for (int corner = 0; corner < 4; corner++)
        {
            float x = corner is (int)CornerOrder.RightForward or (int)CornerOrder.RightBack ? ex : -ex;
            float z = corner is (int)CornerOrder.RightForward or (int)CornerOrder.LeftForward ? ez : -ez;
            Place(edgeSides[corner], new Vector3(x, cy, z), new Vector3(hb, 1f, 1f));
            Place(corners[corner], new Vector3(x, ty, z), Vector3.One);
        }

        if (obstacleCollider is not null)
        {
            obstacleCollider.Center = new Vector3(0f, s.Y * 0.5f, 0f);
            obstacleCollider.Size = s;
        }
        if (killCollider is not null)
        {
            killCollider.Center = new Vector3(0f, s.Y * 0.5f, -s.Z * 0.5f);
            killCollider.Size = new Vector3(s.X - killColliderMargin, s.Y - killColliderMargin, killColliderThickness);
        }
        currentObstacleSize = s;
    }

    private static void Place(SceneObject? piece, Vector3 position, Vector3 scale)
    {
        if (piece is null)
            return;
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
    }
}
