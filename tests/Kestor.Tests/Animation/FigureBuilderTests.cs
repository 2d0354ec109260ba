/*
 * Checks that the limb layout, the limb meshes and the scene tree made by FigureBuilder agree with
 * one another. Some tests build a figure and measure its mesh vertices after moving them through
 * the limb transforms; the others work on the layout and mesh tables alone. Extent repeats the
 * choice of simpler meshes by distance, DistanceOutside measures points against a limb's collider,
 * and Shells splits a mesh into its separate pieces for the winding test. Most measures carry a
 * tolerance, so small changes of shape pass while gaps and lopsided figures fail.
 */
using System.Numerics;
using Kestor.Content.Figure;
using Kestor.Platform.Animation;
using Kestor.Platform.Rendering;

namespace Kestor.Tests.Animation;

public class FigureBuilderTests
{
    /// <summary>Every vertex of every limb's mesh in the world, as the limbs stand now.</summary>
    private static IEnumerable<Vector3> WorldVertices(Figure figure)
    {
        foreach (var layout in FigureLayout.Limbs)
        {
            var limb = figure.Limb(layout.Limb);
            foreach (var v in FigureMeshes.Of(layout.Limb).Vertices)
                yield return limb.TransformPoint(v);
        }
    }

    [Fact]
    public void The_figure_stands_on_the_character_origin_one_rank_tall_and_within_its_slot()
    {
        // The root stands away from zero, so a figure that ignored its root's position would fail.
        // The offset is taken off again below, which leaves 0.2 to 0.35 on either side of the
        // root.
        using var rig = new FigureRig(x: 2.1f);
        // The bounds start inverted, so the first vertex replaces both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in WorldVertices(rig.Figure))
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Assert.Equal(0f, min.Y, 0.005f);
        Assert.Equal(FigureLayout.Height, max.Y, 0.01f);
        Assert.InRange(min.X - 2.1f, -0.35f, -0.2f);
        Assert.InRange(max.X - 2.1f, 0.2f, 0.35f);
        Assert.InRange(max.Z - min.Z, 0.15f, 0.7f);
        Assert.Equal(2.1f, (min.X + max.X) / 2f, 0.001f);
    }

    [Fact]
    public void Standing_upright_each_simpler_figure_fills_the_same_box_with_fewer_triangles_and_pieces()
    {
        using var rig = new FigureRig(x: 0f);
        var near = Extent(rig.Figure, distance: 0);
        var distant = Extent(rig.Figure, distance: 1);
        var smallest = Extent(rig.Figure, distance: 2);

        // The distant figure must save more than half the triangles: against 300 near ones, 149
        // would pass and 150 would not.
        Assert.True(distant.triangles * 2 < near.triangles, $"{distant.triangles} distant triangles against {near.triangles}");
        Assert.True(smallest.triangles < distant.triangles && smallest.pieces < distant.pieces,
            $"the smallest figure has {smallest.triangles} triangles in {smallest.pieces} pieces, the distant one {distant.triangles} in {distant.pieces}");
        // Both simpler figures are held against the near one, corner to corner, so that a change
        // of detail does not visibly change the figure's size.
        foreach (var far in (ReadOnlySpan<(Vector3 min, Vector3 max, int, int)>)[distant, smallest])
        {
            Assert.True(Vector3.Distance(near.min, far.min) < 0.05f && Vector3.Distance(near.max, far.max) < 0.05f,
                $"a simpler figure spans {far.min}..{far.max}, the figure {near.min}..{near.max}");
        }
    }

    /// <summary>
    /// The box round a figure drawn near (0), distant (1) or smaller still (2) (each limb as itself, its distant
    /// mesh or that one's, or left out), its triangles and the pieces drawn.
    /// </summary>
    private static (Vector3 min, Vector3 max, int triangles, int pieces) Extent(Figure figure, int distance)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int triangles = 0, pieces = 0;
        foreach (var layout in FigureLayout.Limbs)
        {
            var mesh = FigureMeshes.Of(layout.Limb);
            // A limb drops out at distance 1 or 2 if its own mesh says so, and at distance 2 also
            // if its distant mesh does. Without a distant mesh the second test is false and the
            // limb stays.
            if ((distance > 0 && mesh.OmittedWhenDistant) || (distance > 1 && mesh.Distant is { OmittedWhenDistant: true }))
                continue;
            var drawn = mesh;
            // Goes one simpler mesh down per distance step and stops at the last one there is. At
            // distance 2, a limb with a single distant mesh is measured with that mesh.
            for (int step = 0; step < distance && drawn.Distant is not null; step++)
                drawn = drawn.Distant;
            var limb = figure.Limb(layout.Limb);
            foreach (var v in drawn.Vertices)
            {
                min = Vector3.Min(min, limb.TransformPoint(v));
                max = Vector3.Max(max, limb.TransformPoint(v));
            }
            triangles += drawn.Indices.Length / 3;
            pieces++;
        }
        return (min, max, triangles, pieces);
    }

    [Fact]
    public void The_limbs_form_the_scene_tree_the_layout_describes()
    {
        using var rig = new FigureRig();
        var figureObject = rig.Root.Transform.Find(FigureBuilder.FigureObjectName);
        Assert.NotNull(figureObject);
        Assert.Same(figureObject.SceneObject, rig.Figure.SceneObject);
        Assert.Same(rig.Animator, rig.Figure.SceneObject.GetComponent<FigurePose>()!.animator);

        var renderers = new List<MeshRenderer>();
        // The count and the loop below together show that each limb has its renderer and that the
        // tree holds no others.
        rig.Root.GetComponentsInChildren(renderers);
        Assert.Equal(FigureLayout.LimbCount, renderers.Count);
        var body = rig.Figure.Renderer(FigureLimb.Hips).SharedMaterial;
        foreach (var layout in FigureLayout.Limbs)
        {
            var limb = rig.Figure.Limb(layout.Limb);
            // A limb without a parent in the layout hangs directly from the figure object.
            var parent = layout.Parent is { } p ? rig.Figure.Limb(p) : figureObject;
            Assert.Same(parent, limb.Parent);
            Assert.Equal(layout.Name, limb.SceneObject.Name);
            // Joint is given in the parent's frame, so it is compared with the local position and
            // not the world position.
            Assert.Equal(layout.Joint, limb.LocalPosition);
            var renderer = limb.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.Same(FigureMeshes.Of(layout.Limb), renderer.Mesh);
            Assert.Same(body, renderer.SharedMaterial);
        }

        // Reuses the renderers collected above, so a limb that SetMaterial missed would still show
        // the shared body material.
        var waiting = FigureMaterials.Waiting;
        rig.Figure.SetMaterial(waiting);
        Assert.All(renderers, r => Assert.Same(waiting, r.SharedMaterial));
    }

    [Fact]
    public void A_figure_built_on_a_root_with_an_animator_uses_that_animator()
    {
        using var world = new Support.TestWorld();
        var root = world.Create("Character");
        // The animator is added before the build, so the builder meets an existing one. Single
        // then shows that it added no second animator anywhere under the root.
        var own = root.AddComponent<Animator>();
        var figure = FigureBuilder.Build(root);
        var animators = new List<Animator>();
        root.GetComponentsInChildren(animators);
        Assert.Same(own, Assert.Single(animators));
        Assert.Same(own, figure.SceneObject.GetComponent<FigurePose>()!.animator);
    }

    [Fact]
    public void Every_limb_collider_fits_its_mesh()
    {
        foreach (var layout in FigureLayout.Limbs)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in FigureMeshes.Of(layout.Limb).Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            var meshSize = max - min;
            // Turns each shape into its full size per axis. The last case is a capsule along Y
            // whose height includes the round ends: radius 0.1 and height 0.5 give 0.2 by 0.5 by
            // 0.2.
            var collider = layout.Shape switch
            {
                LimbShape.Box => layout.BoxSize,
                LimbShape.Sphere => new Vector3(2f * layout.Radius),
                _ => new Vector3(2f * layout.Radius, layout.Height, 2f * layout.Radius),
            };
            string limb = layout.Name;
            Assert.True(Vector3.Distance((min + max) / 2f, layout.ColliderCenter) < 0.02f, $"{limb}: collider off the mesh's centre");
            for (int axis = 0; axis < 3; axis++)
            {
                float mesh = meshSize[axis], shape = collider[axis];
                // The allowance grows with the limb and has a small fixed part for thin ones: a
                // mesh 0.5 long may differ from its collider by 0.06 + 0.01 = 0.07.
                Assert.True(MathF.Abs(shape - mesh) <= 0.12f * mesh + 0.01f, $"{limb}: collider {shape} against mesh {mesh} on axis {axis}");
            }
        }
    }

    [Fact]
    public void Every_joint_sits_where_its_limb_meets_its_parent()
    {
        foreach (var layout in FigureLayout.Limbs)
        {
            Assert.InRange(layout.MassShare, 0.01f, 0.5f);
            Assert.Equal(1f, layout.BoneAxis.Length(), 0.0001f);
            // A limb without a parent has no joint to check, so its angles are skipped; its mass
            // still counts in the total below.
            if (layout.Parent is not { } parent)
                continue;
            Assert.InRange(layout.ConeAngle, 20f, 120f);
            Assert.InRange(layout.TwistAngle, 5f, 60f);
            // A limb's own origin is its joint, hence the zero point. The next check takes the
            // same joint in the parent's frame.
            Assert.True(DistanceOutside(layout, Vector3.Zero) <= 0f, $"{layout.Name}: joint outside its own collider");
            float gap = DistanceOutside(FigureLayout.Of(parent), layout.Joint);
            // A joint may float off the parent by half the limb's thinnest half width at most: a
            // limb of radius 0.08 may leave a gap of 0.04.
            Assert.True(gap <= 0.5f * ThinnestHalf(layout), $"{layout.Name}: joint {gap} away from {parent}");
        }
        float total = 0f;
        foreach (var layout in FigureLayout.Limbs)
            total += layout.MassShare;
        Assert.Equal(1f, total, 0.0001f);
    }

    [Fact]
    public void The_meshes_are_closed_low_poly_and_face_outwards()
    {
        Assert.InRange(FigureMeshes.TrianglesPerFigure, 100, 400);
        var meshes = new HashSet<Mesh>();
        foreach (var limb in Enum.GetValues<FigureLimb>())
        {
            // Follows each limb's chain of simpler meshes to its end. The set keeps a mesh shared
            // by several limbs from being checked twice.
            for (var mesh = FigureMeshes.Of(limb); mesh is not null; mesh = mesh.Distant)
                meshes.Add(mesh);
        }
        foreach (var mesh in meshes)
        {
            Assert.Equal(PrimitiveShape.Custom, mesh.Shape);
            var shell = Shells(mesh);
            var centres = new Vector3[mesh.Vertices.Length];
            var counts = new int[mesh.Vertices.Length];
            for (int v = 0; v < mesh.Vertices.Length; v++)
            {
                // Sums and counts gather at the index that labels the vertex's piece; the other
                // slots stay zero and are not read.
                centres[shell[v]] += mesh.Vertices[v];
                counts[shell[v]]++;
            }
            var edges = new Dictionary<(int, int), int>();
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                // The cross product points to the side from which the corners run in outward
                // order, so swapping two indices of a triangle flips it.
                var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
                var middle = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
                // Uses the centre of the triangle's own piece, because the centre of a mesh made
                // of several pieces can lie outside some of them. Each piece must therefore be
                // shaped so that its faces look away from the average of its vertices.
                var centre = centres[shell[a]] / counts[shell[a]];
                Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"{mesh.Name}: triangle {t / 3} faces inwards");
                Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"{mesh.Name}: normals against triangle {t / 3}");
                foreach (var edge in new[] { (a, b), (b, c), (c, a) })
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
            // Edges are counted with their direction. Two neighbours wound alike cross their
            // common edge in opposite directions, so (3, 7) must occur once and (7, 3) once.
            // Because edges are keyed by vertex index, neighbouring triangles must share vertices
            // and not hold copies at the same place.
            foreach (var ((from, to), count) in edges)
                Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{mesh.Name}: edge {from}-{to} is not shared by exactly two triangles");
        }
    }

    /// <summary>For each vertex, the first vertex of the closed piece it belongs to (a mesh may be several pieces in one).</summary>
    private static int[] Shells(Mesh mesh)
    {
        var root = new int[mesh.Vertices.Length];
        for (int v = 0; v < root.Length; v++)
            root[v] = v;
        // Follows the links to the piece's label and shortens the path on the way back: with 5
        // linked to 3 and 3 to 1, Find(5) returns 1 and links 5 straight to 1.
        int Find(int v) => root[v] == v ? v : root[v] = Find(root[v]);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = Find(mesh.Indices[i]);
            // The links are set on the labels, not on the vertices themselves, so whole groups
            // merge. If both already share the label, it is just linked to itself.
            root[Find(mesh.Indices[i + 1])] = a;
            root[Find(mesh.Indices[i + 2])] = a;
        }
        var shell = new int[root.Length];
        // A last pass is needed because a vertex may still point to a label that was merged into
        // another one later.
        for (int v = 0; v < root.Length; v++)
            shell[v] = Find(v);
        return shell;
    }

    /// <summary>How far a point of a limb's frame lies outside its collider (negative inside).</summary>
    private static float DistanceOutside(LimbLayout layout, Vector3 point)
    {
        var p = point - layout.ColliderCenter;
        switch (layout.Shape)
        {
            case LimbShape.Box:
                // Parts within the half size are cut to zero, so a point inside a box gives 0,
                // while the round shapes give a negative depth. With half sizes of 0.1, a point at
                // (0.4, 0, 0) gives 0.3.
                var outside = Vector3.Max(Vector3.Abs(p) - layout.BoxSize / 2f, Vector3.Zero);
                return outside.Length();
            case LimbShape.Sphere:
                return p.Length() - layout.Radius;
            default:
                // Measures from the nearest point of the capsule's inner segment. Height 0.5 and
                // radius 0.1 give a half length of 0.15, so a point at Y 0.3 lies 0.15 - 0.1 =
                // 0.05 outside. Clamp throws if the height is less than twice the radius.
                float half = layout.Height / 2f - layout.Radius;
                var axisPoint = new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f);
                return Vector3.Distance(p, axisPoint) - layout.Radius;
        }
    }

    /// <summary>
    /// Leaves out a box's Y size and looks only across the limb: a box of 0.3 by 0.5 by 0.2 gives
    /// 0.1.
    /// </summary>
    private static float ThinnestHalf(LimbLayout layout) =>
        layout.Shape == LimbShape.Box ? MathF.Min(layout.BoxSize.X, layout.BoxSize.Z) / 2f : layout.Radius;
}
