/*
 * Tests how ColorSwitcher carries materials and fog from one ColorProfile to another, at once or
 * over three seconds. The nested Rig sets up a world with a default profile and two road renderers
 * sharing a material. A test builds further profiles on that same material, calls
 * StartSwitchProfile, steps frames, and reads the drawn colours together with currentProfile,
 * newProfile and profileChanging. The last theory runs the shipped themes through gradual changes
 * and measures how far apart two character colours stay.
 */
using Kestor.Content;
using Kestor.Content.Themes;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.Tests.Content;
using Kestor.Tests.Support;
using static Kestor.Presentation.ColorProfile;

namespace Kestor.Tests.Presentation;

public class ColorSwitcherTests
{
    private static readonly Rgba Grey = new(0.4f, 0.4f, 0.4f);
    private static readonly Rgba Red = new(1f, 0f, 0f);
    private static readonly Rgba BlueFog = new(0.2f, 0.4f, 1f);
    private static readonly Rgba DarkFog = new(0f, 0f, 0.2f);

    /// <summary>A scene whose road is drawn by two renderers sharing one material, with a switcher on the default profile.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The default profile must be assigned before the frame at the end. A switcher that meets
        /// its first frame without one logs a warning and keeps a null currentProfile.
        /// </summary>
        public Rig()
        {
            World = new TestWorld();
            Road = new Material("Road", Grey);
            Default = Profile("default", Grey, BlueFog);
            Default.defaultProfile = Default;
            Switcher = World.Create("Switcher").AddComponent<ColorSwitcher>();
            Switcher.defaultProfile = Default;
            // Both renderers get the same Material instance, so one colour change on it has to
            // show on both.
            for (int i = 0; i < 2; i++)
                World.Create("Road " + i).AddComponent<MeshRenderer>().SharedMaterial = Road;
            World.Frame();
        }

        public TestWorld World { get; }

        public Material Road { get; }

        public ColorProfile Default { get; }

        public ColorSwitcher Switcher { get; }

        public float Step => World.Host.Step;

        /// <summary>
        /// The query is evaluated anew on each enumeration, so a test reads the colours as they are
        /// at that moment. It takes in every MeshRenderer of the world, which here means just the
        /// two road objects.
        /// </summary>
        public IEnumerable<Rgba> RoadColors => World.Engine.Components.OfType<MeshRenderer>().Select(r => r.DrawnMaterial.Color);

        /// <summary>A profile whose road role holds this rig's road material in <paramref name="road"/>; the other roles have no materials.</summary>
        public ColorProfile Profile(string name, Rgba road, Rgba fog)
        {
            // The array is indexed by the numeric value of MaterialName, so each slot must hold
            // the record of its own role. All slots are first filled with records without
            // materials, then the road slot is replaced.
            var profile = new ColorProfile(name) { fogColor = fog, themedMaterials = new ThemedMaterial[RoleCount] };
            for (int i = 0; i < RoleCount; i++)
                profile.themedMaterials[i] = new ThemedMaterial((MaterialName)i);
            profile.themedMaterials[(int)MaterialName.Road] = new ThemedMaterial(MaterialName.Road, [Road], road);
            return profile;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_switch_at_once_recolours_every_object_of_the_role_and_the_fog_in_the_same_frame()
    {
        using var rig = new Rig();
        var red = rig.Profile("red", Red, DarkFog);

        // No frame is run between this call and the checks, so an immediate switch has to finish
        // inside the call, including clearing newProfile.
        rig.Switcher.StartSwitchProfile(red, false);

        Assert.All(rig.RoadColors, c => Assert.Equal(Red, c));
        Assert.Equal(DarkFog, rig.World.Engine.Render.FogColor);
        Assert.Same(red, rig.Switcher.currentProfile);
        Assert.Null(rig.Switcher.newProfile);
    }

    [Fact]
    public void A_gradual_switch_is_halfway_at_half_time_and_hands_over_the_profile_a_frame_after_its_colours_arrive()
    {
        using var rig = new Rig();
        var red = rig.Profile("red", Red, DarkFog);
        // Taken before the call, as the switch already makes its first step inside it.
        float started = rig.World.Time.Now;

        // The first step runs inside the call, with this frame's duration: 89 more frames make 1.5 s.
        rig.Switcher.StartSwitchProfile(red, true);
        rig.World.Frames(89);
        // Half way from grey to red is (0.7, 0.2, 0.2). One step in the call plus 89 frames make
        // 90 of the 180 steps in three seconds.
        var half = Rgba.Lerp(Grey, Red, 0.5f);
        Assert.All(rig.RoadColors, c => AssertColor(half, c));
        AssertColor(Rgba.Lerp(BlueFog, DarkFog, 0.5f), rig.World.Engine.Render.FogColor);
        Assert.True(rig.Switcher.profileChanging);

        Assert.True(rig.World.Host.FramesUntil(() => rig.Road.Color == Red, 200));
        // One Step is added for the step made inside the call, which the clock does not show. The
        // upper bound leaves room for one extra frame, in case rounding in the summed time delays
        // the end.
        Assert.InRange(rig.World.Time.Now - started + rig.Step, 3f, 3f + 1.5f * rig.Step);
        // The colours have arrived, but the switch counts as running for one more frame. Code that
        // waits for the new profile must therefore watch profileChanging or currentProfile, not
        // the colours.
        Assert.Same(rig.Default, rig.Switcher.currentProfile);
        Assert.True(rig.Switcher.profileChanging);

        rig.World.Frame();
        Assert.Same(red, rig.Switcher.currentProfile);
        Assert.Null(rig.Switcher.newProfile);
        Assert.False(rig.Switcher.profileChanging);
        Assert.Equal(DarkFog, rig.World.Engine.Render.FogColor);
    }

    [Fact]
    public void A_request_during_a_gradual_switch_is_dropped_with_a_warning_and_the_first_switch_completes()
    {
        using var rig = new Rig();
        var red = rig.Profile("red", Red, DarkFog);
        var green = rig.Profile("green", new Rgba(0f, 1f, 0f), BlueFog);
        rig.Switcher.StartSwitchProfile(red, true);
        rig.World.Seconds(1f);

        // Both kinds of request, immediate and gradual, are refused while a switch runs. Each
        // gives one warning, hence the count of two, and neither is sent to analytics.
        rig.Switcher.StartSwitchProfile(green, false);
        rig.Switcher.StartSwitchProfile(green, true);

        Assert.Equal(2, rig.World.Log.Lines.Count(l => l == new RecordingLog.Line(LogLevel.Warning, "Color profile already changing, queueing not implemented")));
        Assert.Empty(rig.World.Analytics.Events);
        // Together with the second already passed this makes 3.5 s, enough for the three-second
        // switch to end. Green must not follow it.
        rig.World.Seconds(2.5f);
        Assert.Same(red, rig.Switcher.currentProfile);
        Assert.Equal(Red, rig.Road.Color);
    }

    [Fact]
    public void A_record_with_two_colour_names_sets_both_properties_on_every_material_of_its_role()
    {
        using var rig = new Rig();
        var rim = new Material("Road Rim", Grey);
        var glow = new Rgba(1f, 1f, 0f);
        var two = rig.Profile("two", Red, DarkFog);
        // Names and colours pair up by index, so _BaseColor takes red and _EmissionColor takes the
        // glow, on both materials in the list.
        two.themedMaterials![(int)MaterialName.Road] = new ThemedMaterial(MaterialName.Road, [rig.Road, rim], ["_BaseColor", "_EmissionColor"], [Red, glow]);
        // The switch goes from the record to itself, so both ends have the same materials and
        // names. The rim material starts grey, which shows that the values are written even when
        // the profile does not change.
        rig.Switcher.currentProfile = two;

        rig.Switcher.StartSwitchProfile(two, false);

        foreach (var material in new[] { rig.Road, rim })
        {
            Assert.Equal(Red, material.GetColor("_BaseColor"));
            Assert.Equal(glow, material.GetColor("_EmissionColor"));
        }
    }

    [Fact]
    public void Without_a_default_profile_the_switcher_reports_an_error_and_a_later_switch_puts_the_profile_on_as_it_is()
    {
        using var world = new TestWorld();
        var switcher = world.Create("Switcher").AddComponent<ColorSwitcher>();
        // The missing default is reported in this first frame, not when the component is added to
        // an object with no profile yet.
        world.Frame();

        Assert.True(world.Log.Contains(LogLevel.Warning, "No default color profile set"));
        Assert.Null(switcher.currentProfile);

        var road = new Material("Road", Grey);
        var red = new ColorProfile("red") { fogColor = DarkFog, themedMaterials = [new ThemedMaterial(MaterialName.BackgroundUnlit, [road], Red)] };
        switcher.StartSwitchProfile(red, true);
        // A little longer than the three seconds of a gradual switch, so the result holds whether
        // the colours come at once or over time.
        world.Seconds(3.2f);
        Assert.Equal(Red, road.Color);
        Assert.Same(red, switcher.currentProfile);
    }

    /// <summary>
    /// Lists ordered pairs, so a change and its way back are separate cases; three profiles would
    /// give six pairs. Names are passed instead of profiles, and the test loads its own profile
    /// objects from them.
    /// </summary>
    public static TheoryData<string, string> ShippedProfilePairs()
    {
        var names = ThemeLibrary.Load(RepoPaths.Themes, new RecordingLog()).Profiles.Select(p => p.name).ToList();
        var pairs = new TheoryData<string, string>();
        foreach (string from in names)
        {
            foreach (string to in names.Where(n => n != from))
                pairs.Add(from, to);
        }
        return pairs;
    }

    [Theory]
    [MemberData(nameof(ShippedProfilePairs))]
    public void All_through_a_gradual_change_between_shipped_profiles_the_crowd_stays_apart_from_the_waiting_characters(string from, string to)
    {
        var themes = ThemeLibrary.Load(RepoPaths.Themes, new RecordingLog());
        using var world = new TestWorld();
        var switcher = world.Create("Switcher").AddComponent<ColorSwitcher>();
        switcher.defaultProfile = themes.Find(from);
        // The first frame puts the starting profile on the shared role materials, which may still
        // hold colours from an earlier case.
        world.Frame();
        var crowd = RoleMaterials.CharacterCollected;
        var waiting = RoleMaterials.CharacterWaiting;
        float least = float.MaxValue;
        float leastAt = 0f;

        switcher.StartSwitchProfile(themes.Find(to)!, true);
        float started = world.Time.Now;
        // The distance is taken before each frame, so the first sample is the state straight after
        // the call, including the step made in it. The time of the smallest distance is kept for
        // the failure message.
        do
        {
            float apart = Distance(crowd.Color, waiting.Color);
            if (apart < least)
                (least, leastAt) = (apart, world.Time.Now - started);
            world.Frame();
        }
        while (switcher.profileChanging);

        // The small allowance covers float rounding when the switcher holds the two colours at
        // exactly the minimum distance.
        Assert.True(least >= ColorSwitcher.CrowdApartFromWaiting - 1e-4f, $"{from} to {to}: {least:0.###} apart {leastAt:0.##} s in");
        Assert.Equal(themes.Find(to)!.themedMaterials![(int)MaterialName.CharacterCollected].colors[0], crowd.Color);
    }

    /// <summary>
    /// Straight-line distance in red, green and blue, without alpha. Pure red and pure green, for
    /// example, are about 1.414 apart.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>
    /// Compares each channel to three decimals, since a blended colour rarely matches exactly.
    /// Finished switches are compared exactly instead.
    /// </summary>
    private static void AssertColor(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }
}
