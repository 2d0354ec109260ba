/*
 * Checks how CloudGenerator fills a box with clouds, keeps them spaced and replaces them when its
 * settings change, and how the main scene's two banks of clouds follow the run. Generator adds the
 * component and sets its fields; the clouds are looked for only once the world has run a frame, so
 * a test changes settings, steps frames, then reads instantiatedClouds. Random draws come from the
 * world's seeded engine, so AssertDraws can check their number by replaying the same seed.
 */
using System.Numerics;
using Kestor.Content.Course;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Tests.Bodies;
using Kestor.Tests.Level;
using Kestor.Tests.Support;

namespace Kestor.Tests.Course;

public class CloudGeneratorTests
{
    /// <summary>The seed every test world starts its random numbers from.</summary>
    private const int Seed = 7;

    private static readonly SpawnTemplate[] Templates = [new("A", _ => { }), new("B", _ => { }), new("C", _ => { })];

    private static CloudGenerator Generator(TestWorld world, int amount, float spacing, Vector3 min, Vector3 max)
    {
        var generator = world.Create("Sky").AddComponent<CloudGenerator>();
        generator.cloudPrefabs = Templates;
        generator.cloudAmount = amount;
        generator.minSpacing = spacing;
        generator.spawnBoxMin = min;
        generator.spawnBoxMax = max;
        return generator;
    }

    /// <summary>Whether the world's random numbers have been drawn exactly <paramref name="draws"/> times.</summary>
    private static void AssertDraws(TestWorld world, int draws)
    {
        var replay = new GameRandom(Seed);
        for (int i = 0; i < draws; i++)
            _ = replay.Value;
        // Comparing the next number from both sequences draws one from the world too, so this call
        // belongs after the frames a test wants to measure.
        Assert.Equal(replay.Value, world.Engine.Random.Value);
    }

    [Fact]
    public void Clouds_fill_the_box_apart_and_a_new_amount_replaces_them_all_while_an_unchanged_one_leaves_them_be()
    {
        using var world = new TestWorld();
        var min = new Vector3(-50f, 10f, 0f);
        var max = new Vector3(50f, 20f, 300f);
        var generator = Generator(world, 5, 12f, min, max);
        world.Frame();
        var five = generator.instantiatedClouds.ToArray();
        world.Frames(3);

        Assert.Equal(five, generator.instantiatedClouds);
        Assert.All(five, c =>
        {
            Assert.Equal(generator.Transform, c.Transform.Parent);
            var p = c.Transform.Position;
            Assert.True(p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z, $"{p} is out of the box");
            Assert.All(five.Where(o => o != c), o => Assert.True(Vector3.Distance(p, o.Transform.Position) >= 12f));
        });

        // One more cloud is wanted, yet all five old ones must go and six new ones come: a changed
        // amount rebuilds the sky rather than adding to it.
        generator.cloudAmount = 6;
        world.Frame();
        Assert.All(five, c => Assert.False(c.IsAlive));
        Assert.Equal(6, generator.instantiatedClouds.Count);
        Assert.Empty(generator.instantiatedClouds.Intersect(five));

        generator.forceUpdate = true;
        var six = generator.instantiatedClouds.ToArray();
        world.Frame();
        Assert.False(generator.forceUpdate);
        Assert.Empty(generator.instantiatedClouds.Intersect(six));
        Assert.Equal(6, generator.instantiatedClouds.Count);

        generator.cloudAmount = 0;
        world.Frame();
        Assert.Empty(generator.instantiatedClouds);
        Assert.Empty(generator.Transform.Children);
        // The extra frames check that an empty sky at amount 0 counts as up to date and nothing is
        // spawned again.
        world.Frames(2);
        Assert.Empty(generator.Transform.Children);
    }

    [Theory]
    [InlineData(0f, false, 4)]
    [InlineData(10f, true, 1 + 1001 * 3)]
    public void A_cloud_is_placed_again_while_too_near_another_at_most_a_thousand_times_more(float spacing, bool pointBox, int drawsPerLaterCloud)
    {
        // With spacing 0 the first place always fits: 4 draws a cloud, 16 in all. With the box
        // shrunk to one point, each later cloud is 0 from the others, under the 10 wanted, so it
        // uses its first try and 1000 more: 1 + 1001 * 3 = 3004 draws, and 4 + 3 * 3004 = 9016 in
        // all.
        const int amount = 4;
        using var world = new TestWorld();
        var min = new Vector3(-5f, 10f, 0f);
        var generator = Generator(world, amount, spacing, min, pointBox ? min : new Vector3(5f, 12f, 8f));
        world.Frame();

        // A template pick and three coordinates for the first cloud; the later ones as many as their places take.
        AssertDraws(world, 4 + (amount - 1) * drawsPerLaterCloud);
        // A cloud that runs out of tries is still placed, so the spacing gives way rather than the
        // amount.
        if (pointBox)
            Assert.All(generator.instantiatedClouds, c => Assert.Equal(min, c.Transform.Position));
    }

    [Fact]
    public void One_seed_gives_one_sky()
    {
        using var first = new TestWorld();
        using var second = new TestWorld();
        var a = Generator(first, 20, 8f, new Vector3(-40f), new Vector3(40f));
        var b = Generator(second, 20, 8f, new Vector3(-40f), new Vector3(40f));
        first.Frame();
        second.Frame();

        Assert.Equal(a.instantiatedClouds.Select(c => (c.Name, c.Transform.Position)), b.instantiatedClouds.Select(c => (c.Name, c.Transform.Position)));
        Assert.True(a.instantiatedClouds.Select(c => c.Name).Distinct().Count() > 1, "every cloud came from one template");
    }

    [Fact]
    public void A_generator_without_templates_makes_no_clouds_and_reports_it_once()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var generator = Generator(crowd.World, 3, 0f, Vector3.Zero, Vector3.One);
        generator.cloudPrefabs = [];
        // The world may already have recorded events, so the check below counts from here.
        int reports = crowd.World.Analytics.Events.Count;
        crowd.World.Frames(3);

        Assert.Empty(generator.instantiatedClouds);
        Assert.Equal(1, crowd.LogCount(LogLevel.Error, CloudGenerator.NoTemplatesError));
        Assert.Equal(reports + 1, crowd.World.Analytics.Events.Count);
    }

    [Fact]
    public void The_cloud_templates_are_at_least_three_and_draw_with_one_mesh_and_one_material()
    {
        using var world = new TestWorld();
        var templates = CloudTemplates.Create();
        Assert.True(templates.Length >= 3);
        var renderers = templates
            .SelectMany(t => world.Engine.Instantiate(t).Transform.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>()!))
            .ToArray();
        // Sharing is checked across all templates at once, since a mesh or material per template
        // would pass a check made one template at a time.
        Assert.Single(renderers.Select(r => r.Mesh).Distinct());
        Assert.Single(renderers.Select(r => r.SharedMaterial).Distinct());
        Assert.Equal(3, templates.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void The_main_scene_s_clouds_stay_ahead_over_the_horizon_beside_the_road_as_the_crowd_runs()
    {
        using var game = new GameBuilder().Starting(4).LongRoad().TestRun().Play();
        var banks = game.Engine.Components.OfType<CloudGenerator>().ToArray();
        Assert.Equal(2, banks.Length);
        game.Run();

        for (int second = 0; second < 6; second++)
        {
            game.World.Seconds(1f);
            float cameraZ = game.Camera.Transform.Position.Z;
            Assert.All(banks.SelectMany(b => b.instantiatedClouds), c =>
            {
                var p = c.Transform.Position;
                // The distance is taken from where the camera is now, so the clouds have to keep
                // pace with it through all six samples.
                Assert.InRange(p.Z - cameraZ, 90f, 140f);
                Assert.True(MathF.Abs(p.X) >= 15f, $"a cloud hangs over the road at {p}");
            });
        }
        // Without this and the count below, the loop could pass for nothing: with a crowd that
        // stood still, or with no clouds, as Assert.All accepts an empty set.
        Assert.True(game.Level.zPosition > 15f, "the crowd did not run");
        Assert.Equal(24, banks.Sum(b => b.instantiatedClouds.Count));
    }
}
