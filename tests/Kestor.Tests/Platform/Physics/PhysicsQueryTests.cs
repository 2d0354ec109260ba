/*
 * Checks what ray and sphere casts report in small scenes of known geometry. Tests build a fresh
 * world, from a shared layout or from an action carried in the test data, query the engine's
 * physics and compare the hit's object and distance with figures worked out from the collider
 * faces. In the case tables the first string names the situation and serves as the failure
 * message, and a null expected name means a miss, whose distance is not compared. Moves and
 * reshaping are followed by a frame before the query, because the step is what carries them into
 * physics.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Platform.Physics;

public class PhysicsQueryTests
{
    private const float Tolerance = 1e-3f;

    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// A lane along +z at eye height 1: a trigger gate (faces at z 2.5 and 3.5), wall A on layer 1 (faces at z 4.5 and 5.5),
    /// wall B on layer 2 (faces at z 9.5 and 10.5), a ball on layer 3 beside the lane, and the floor (top at y 0).
    /// </summary>
    private static TestWorld Lane()
    {
        var world = new TestWorld();
        Floor(world);
        // Wall B goes in before wall A although it stands farther along the lane, so a query that
        // answered in creation order would return the walls the wrong way round.
        Box(world, "WallB", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 1f), layer: 2);
        Box(world, "Gate", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 1f), layer: 1, trigger: true);
        Box(world, "WallA", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 1f), layer: 1);
        Sphere(world, "Ball", new Vector3(3f, 0.5f, 5f), 0.5f, layer: 3);
        return world;
    }

    /// <summary>
    /// Distances run from the origin to the near face. From z 0 wall A gives 4.5, and from z 5,
    /// inside wall A, wall B's face at 9.5 gives 4.5 too, so the name has to be checked as well. A
    /// reach of 4 goes through the gate at 2.5 but stops short of wall A. The ball row needs its
    /// mask because wall A stands on the same line; from x -3 to the ball's side at x 2.5 is 5.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, uint, string?, float> RayCases => new()
    {
        { "the nearest solid hit, the trigger in front ignored", new(0, 1, 0), Forward, 100f, LayerBits.All.Value, "WallA", 4.5f },
        { "a layer mask skips walls on other layers", new(0, 1, 0), Forward, 100f, LayerBits.Of(2).Value, "WallB", 9.5f },
        { "a wall beyond the distance is not hit", new(0, 1, 0), Forward, 4f, LayerBits.All.Value, null, 0f },
        { "the trigger's own layer still does not make it count", new(0, 1, 0), Forward, 4f, LayerBits.Of(1).Value, null, 0f },
        { "a ray starting inside a wall does not report it", new(0, 1, 5f), Forward, 100f, LayerBits.All.Value, "WallB", 4.5f },
        { "straight down meets the floor", new(0, 5, 0), -Vector3.UnitY, 100f, LayerBits.All.Value, "Floor", 5f },
        { "a direction of any length measures in world units", new(0, 1, 0), 5f * Forward, 100f, LayerBits.All.Value, "WallA", 4.5f },
        { "an empty mask hits nothing", new(0, 1, 0), Forward, 100f, 0u, null, 0f },
        { "a zero direction hits nothing", new(0, 1, 0), Vector3.Zero, 100f, LayerBits.All.Value, null, 0f },
        { "across the lane the ball is met", new(-3, 0.5f, 5f), Vector3.UnitX, 100f, LayerBits.Of(3).Value, "Ball", 5.5f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_reports_the_nearest_solid_collider_on_its_layers(string situation, Vector3 origin, Vector3 direction,
        float maxDistance, uint layers, string? expected, float distance)
    {
        using var world = Lane();
        bool found = world.Engine.Physics.Raycast(origin, direction, maxDistance, new LayerBits(layers), out var hit);
        Assert.True(found == (expected is not null), situation);
        // Miss rows stop here, before the hit is read and before the zero direction would be
        // normalised into NaN.
        if (expected is null)
            return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, Tolerance);
        // The distance is in world units whatever the direction's length, so the direction is
        // normalised first: for 5 * Forward the point lies 4.5 along the lane, not 22.5.
        AssertNear(origin + Vector3.Normalize(direction) * distance, hit.Point);
        Assert.Equal(1f, hit.Normal.Length(), Tolerance);
        Assert.True(Vector3.Dot(hit.Normal, direction) < 0f, $"{situation}: the normal faces the ray");
    }

    [Fact]
    public void Every_hit_along_a_ray_comes_nearest_first_after_what_the_list_held()
    {
        using var world = Lane();
        // An entry already in the list, with a distance of 99 that is larger than both real hits.
        // If the query sorted the whole list rather than the part it adds, this entry would move
        // to the end and the check on results[0] would fail.
        var earlier = new RaycastHit(world.Engine.FindObjectOfType<BoxCollider>()!, Vector3.Zero, Vector3.UnitY, 99f);
        var results = new List<RaycastHit> { earlier };

        int count = world.Engine.Physics.RaycastAll(new Vector3(0f, 1f, -1f), Forward, 100f, LayerBits.All, results);

        // The count covers the hits added by this call, so it is 2 although the list now holds 3.
        // The gate lies on the ray as well and is left out as a trigger.
        Assert.Equal(2, count);
        Assert.Equal(earlier, results[0]);
        Assert.Equal(["WallA", "WallB"], results.Skip(1).Select(h => h.SceneObject.Name));
        Assert.Equal(5.5f, results[1].Distance, Tolerance);
        Assert.Equal(10.5f, results[2].Distance, Tolerance);
    }

    [Fact]
    public void Every_hit_skips_the_collider_the_ray_starts_in_and_respects_the_mask()
    {
        using var world = Lane();
        var results = new List<RaycastHit>();

        // The ray starts at the centre of wall A, which leaves wall B as the one hit.
        Assert.Equal(1, world.Engine.Physics.RaycastAll(new Vector3(0f, 1f, 5f), Forward, 100f, LayerBits.All, results));
        Assert.Equal("WallB", results[0].SceneObject.Name);
        results.Clear();
        // Layer 3 holds just the ball, which reaches in to x 2.5 and so lies clear of a ray at x
        // 0.
        Assert.Equal(0, world.Engine.Physics.RaycastAll(new Vector3(0f, 1f, -1f), Forward, 100f, LayerBits.Of(3), results));
    }

    /// <summary>
    /// A wall that hides what lies beyond from inside it (faces at x ±1, y 0 to 2, z ±1) standing on the floor, and a
    /// plain post to its right (faces at x 3.5 and 4.5).
    /// </summary>
    private static TestWorld OpaqueWall()
    {
        var world = new TestWorld();
        Floor(world);
        // The wall alone gets the flag; the floor and the post keep the default. The wall's
        // underside lies exactly on the floor's top at y 0, so a downward ray from inside would
        // meet the floor there if the flag did not stop it.
        Box(world, "Wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)).GetComponent<BoxCollider>()!.OpaqueFromInside = true;
        Box(world, "Post", new Vector3(4f, 1f, 0f), Vector3.One);
        return world;
    }

    /// <summary>
    /// The wall's top is at y 2, so a ray from y 5 meets it after 3. An origin at x 1 lies on the
    /// face and does not count as inside, so the post's face at 3.5 is met after 2.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?, float> OpaqueCases => new()
    {
        { "from inside, the floor under the wall is not seen", new(0, 1, 0), -Vector3.UnitY, null, 0f },
        { "from inside, the post beyond the wall is not seen", new(0, 1, 0), Vector3.UnitX, null, 0f },
        { "from above, the wall's top is met as usual", new(0, 5, 0), -Vector3.UnitY, "Wall", 3f },
        { "from its face, looking away, the post is seen", new(1, 1, 0), Vector3.UnitX, "Post", 2.5f },
        { "beside the wall, the floor is seen", new(2, 1, 0), -Vector3.UnitY, "Floor", 1f },
    };

    /// <summary>
    /// Runs the single and the collecting query on the same ray, since both must treat an origin
    /// inside the wall as blocked and must agree on the nearest collider.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpaqueCases))]
    public void A_ray_starting_inside_a_wall_opaque_from_inside_hits_nothing_at_all(string situation, Vector3 origin, Vector3 direction,
        string? expected, float distance)
    {
        using var world = OpaqueWall();
        var physics = world.Engine.Physics;
        var all = new List<RaycastHit>();

        bool found = physics.Raycast(origin, direction, 100f, LayerBits.All, out var hit);
        int count = physics.RaycastAll(origin, direction, 100f, LayerBits.All, all);

        Assert.True(found == (expected is not null), situation);
        // The comparison binds tighter than the equality, so this reads as (count > 0) == found.
        Assert.True(count > 0 == found, $"{situation}: all hits {count}");
        if (expected is null)
            return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, Tolerance);
        Assert.Equal(hit.Collider, all[0].Collider);
    }

    /// <summary>
    /// The distance is how far the centre travels, so the radius comes off: wall A's face at 4.5 is
    /// met at 4. At x 1.4 the centre passes 0.4 outside the wall's edge at x 1, and sqrt(0.25 -
    /// 0.16) = 0.3, so contact comes at 4.5 - 0.3 = 4.2. At x 1.6 the gap of 0.6 exceeds the
    /// radius. A sphere starting at z 4.2 already overlaps wall A and travels 9 - 4.2 = 4.8 to wall
    /// B.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, uint, string?, float> SphereCases => new()
    {
        { "a sphere stops where its surface meets the wall", new(0, 1, 0), 0.5f, false, LayerBits.All.Value, "WallA", 4f },
        { "with triggers counted the gate is met first", new(0, 1, 0), 0.5f, true, LayerBits.All.Value, "Gate", 2f },
        { "a sphere grazing the wall's edge meets the edge late", new(1.4f, 1, 0), 0.5f, false, LayerBits.All.Value, "WallA", 4.2f },
        { "a sphere passing just beside the wall misses everything", new(1.6f, 1, 0), 0.5f, false, LayerBits.All.Value, null, 0f },
        { "a sphere starting in the wall's face does not report it", new(0, 1, 4.2f), 0.5f, false, LayerBits.All.Value, "WallB", 4.8f },
        { "the mask applies to spheres too", new(0, 1, 0), 0.5f, false, LayerBits.Of(2).Value, "WallB", 9f },
        { "a sphere of no size casts a ray", new(0, 1, 0), 0f, false, LayerBits.All.Value, "WallA", 4.5f },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void A_sphere_cast_reports_the_first_collider_its_surface_meets(string situation, Vector3 origin, float radius,
        bool includeTriggers, uint layers, string? expected, float distance)
    {
        using var world = Lane();
        bool found = world.Engine.Physics.SphereCast(origin, radius, Forward, 20f, new LayerBits(layers), includeTriggers, out var hit);
        Assert.True(found == (expected is not null), situation);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        var center = origin + Forward * hit.Distance;
        // At the moment of contact the hit point lies on the sphere's surface, one radius from its
        // centre. This also holds on the wall's edge, where the point is not straight ahead.
        Assert.Equal(radius, Vector3.Distance(center, hit.Point), 0.01f);
        // The normal points from the contact to the sphere's centre. A sphere of no size has no
        // such direction, and the division would be by zero.
        if (radius > 0f)
            AssertNear((center - hit.Point) / radius, hit.Normal, 0.01f);
    }

    /// <summary>
    /// Each action receives the wall and its world. The deferred Destroy runs a frame itself,
    /// because the object leaves when the frame ends; the other rows run none, so their change has
    /// to show in the very next query. The last two rows take the collider out and put it back, to
    /// show that it is registered again.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, TestWorld>, bool> RemovalCases => new()
    {
        { "deactivated object", static (o, _) => o.SetActive(false), false },
        { "disabled collider", static (o, _) => o.GetComponent<BoxCollider>()!.Enabled = false, false },
        { "destroyed object, once the frame ends", static (o, w) => { w.Engine.Destroy(o); w.Frame(); }, false },
        { "object destroyed at once", static (o, w) => w.Engine.DestroyImmediate(o), false },
        { "collider destroyed at once", static (o, w) => w.Engine.DestroyComponent(o.GetComponent<BoxCollider>()), false },
        { "parent deactivated", static (o, w) => { var p = w.Create("Parent"); o.Transform.SetParent(p.Transform); p.SetActive(false); }, false },
        { "deactivated and activated again", static (o, _) => { o.SetActive(false); o.SetActive(true); }, true },
        { "disabled and enabled again", static (o, _) => { var c = o.GetComponent<BoxCollider>()!; c.Enabled = false; c.Enabled = true; }, true },
    };

    [Theory]
    [MemberData(nameof(RemovalCases))]
    public void A_collider_taken_out_of_the_scene_is_no_longer_hit(string situation, Action<SceneObject, TestWorld> change, bool stillHit)
    {
        using var world = new TestWorld();
        var wall = Box(world, "Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        change(wall, world);
        // No frame is run between the change and this query, so a removal that waited for the next
        // physics step would fail here.
        bool found = world.Engine.Physics.Raycast(Vector3.Zero, Forward, 100f, LayerBits.All, out var hit);
        Assert.True(found == stillHit, situation);
        if (stillHit)
            Assert.Equal("Wall", hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moved_collider_is_found_where_it_went_after_the_next_step(bool kinematic)
    {
        using var world = new TestWorld();
        var wall = Box(world, "Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        // A collider without a body is static and one with a kinematic body is not; both have to
        // follow their transform.
        if (kinematic)
            Body(wall, kinematic: true);
        var physics = world.Engine.Physics;

        wall.Transform.Position = new Vector3(10f, 0f, 5f);
        world.Frame();

        // Both places are queried: the old one must be empty, as well as the new one filled, or a
        // stale copy left at x 0 would go unnoticed.
        Assert.False(physics.Raycast(Vector3.Zero, Forward, 100f, LayerBits.All, out _));
        Assert.True(physics.Raycast(new Vector3(10f, 0f, 0f), Forward, 100f, LayerBits.All, out var hit));
        Assert.Equal(4.5f, hit.Distance, Tolerance);
    }

    /// <summary>
    /// The expected distance is that to the near surface. A unit box at z 5 scaled by 4 reaches 2
    /// either way, so its face is at 3. A capsule's height includes its round ends: height 3 puts
    /// the top at 1.5, which is 3.5 below the origin at y 5, and lying down it rises only by its
    /// radius, giving 4.5. A sphere of radius 0.5 scaled by 3 has radius 1.5 and is met at 3.5.
    /// </summary>
    public static TheoryData<string, Action<TestWorld>, Vector3, float> ShapeCases => new()
    {
        {
            "a box scaled by its object", static w => Box(w, "S", new(0, 0, 5), Vector3.One).Transform.LocalScale = new(1, 1, 4),
            new(0, 0, 0), 3f
        },
        {
            "a box scaled by its parent", static w =>
            {
                var parent = w.Create("Parent");
                parent.Transform.LocalScale = new Vector3(1f, 1f, 4f);
                // The expected 3 is what a box still centred at z 5 but four deep gives, so taking
                // a parent changes its size and leaves its place alone.
                Box(w, "S", new(0, 0, 5), Vector3.One).Transform.SetParent(parent.Transform);
            },
            new(0, 0, 0), 3f
        },
        {
            "a box centre moved off its object", static w =>
            {
                var obj = Box(w, "S", new(0, 0, 5), Vector3.One);
                obj.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0f, 1f);
            },
            new(0, 0, 0), 5.5f
        },
        {
            "a scaled centre moves further", static w =>
            {
                var obj = Box(w, "S", new(0, 0, 5), Vector3.One);
                obj.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0f, 1f);
                // The scale acts on the offset as well as the size: the centre lies at 5 + 2 = 7
                // and the half depth is 1, so the face is at 6.
                obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            },
            new(0, 0, 0), 6f
        },
        { "a capsule stands along y to its full height", static w => Capsule(w, "S", new(0, 0, 0), 0.5f, 3f), new(0, 5, 0), 3.5f },
        {
            "a turned capsule lies along its turned axis", static w =>
                Capsule(w, "S", new(0, 0, 0), 0.5f, 3f).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            new(0, 5, 0), 4.5f
        },
        { "a sphere grows with its largest scale", static w => Sphere(w, "S", new(0, 0, 5), 0.5f).Transform.LocalScale = new(1, 1, 3), new(0, 0, 0), 3.5f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_collider_has_the_shape_its_values_and_scale_give(string situation, Action<TestWorld> build, Vector3 origin, float distance)
    {
        using var world = new TestWorld();
        build(world);
        // The shape values and scales are set after the collider was added, so a step is run
        // before they are measured.
        world.Frame();
        // The direction is taken from the origin: the capsule rows start at y 5 and look down, the
        // others start at the world's origin and look along +z. A new row with an origin above y 0
        // is cast downward too.
        var toward = origin.Y > 0f ? -Vector3.UnitY : Forward;
        Assert.True(world.Engine.Physics.Raycast(origin, toward, 100f, LayerBits.All, out var hit), situation);
        Assert.Equal(distance, hit.Distance, Tolerance);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
