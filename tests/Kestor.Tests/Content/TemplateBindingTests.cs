/*
 * Checks that values from a level file land in the right members of the objects they configure.
 * The first two tests use small private targets to fix the two ways of applying: ApplyTo fills in
 * field defaults, ApplyGivenTo leaves ungiven members as they are. The last test sweeps the game's
 * real fields by reflection: GameFields lists them, OtherValue makes a value that differs from the
 * target's own, and Same checks that it arrived. It catches a binding that sets the wrong member.
 */
using System.Numerics;
using System.Reflection;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Platform;

namespace Kestor.Tests.Content;

public class TemplateBindingTests
{
    /// <summary>
    /// Its own values differ from the field defaults, 3 against 1 and "own" against "field
    /// default", so a test can tell where a value came from.
    /// </summary>
    private sealed class Probe
    {
        public float speed = 3f;
        public string label = "own";
    }

    /// <summary>
    /// Has a member of the same name and type as Probe, so only the bound type keeps the two apart.
    /// </summary>
    private sealed class Other
    {
        public float speed = 3f;
    }

    private static readonly TemplateField<float> Speed = TemplateField.Float("speed", 1f, 0f, 10f).Sets<Probe>((probe, value) => probe.speed = value);
    private static readonly TemplateField<string> Label = TemplateField.String("label", "field default").Sets<Probe>((probe, value) => probe.label = value);
    private static readonly TemplateField<float> OtherSpeed = TemplateField.Float("otherSpeed", 2f, 0f, 10f).Sets<Other>((other, value) => other.speed = value);
    /// <summary>
    /// Has no Sets call; applying a list that contains it must simply pass it by.
    /// </summary>
    private static readonly TemplateField<float> Unbound = TemplateField.Float("unbound", 4f, 0f, 10f);

    private static readonly TemplateField[] ProbeFields = [Speed, Label, OtherSpeed, Unbound];

    [Fact]
    public void Applying_sets_the_given_values_and_the_defaults_on_its_target_and_leaves_other_targets_alone()
    {
        var values = new TemplateValues().With(Speed, 7f).With(OtherSpeed, 9f);
        var probe = new Probe();
        var other = new Other();

        values.ApplyTo(probe, ProbeFields);

        Assert.Equal(7f, probe.speed);
        // The label was not given, so the field's default replaces the target's "own".
        Assert.Equal("field default", probe.label);
        Assert.Equal(3f, other.speed);

        // The same values and the same list now reach the other type, which shows that 9 was held
        // all along and not applied to the probe.
        values.ApplyTo(other, ProbeFields);
        Assert.Equal(9f, other.speed);
    }

    [Fact]
    public void Applying_only_what_is_given_keeps_the_targets_own_defaults_for_the_rest()
    {
        var probe = new Probe();

        new TemplateValues().With(Speed, 7f).ApplyGivenTo(probe, ProbeFields);

        Assert.Equal(7f, probe.speed);
        Assert.Equal("own", probe.label);
    }

    /// <summary>Every field of the game's level files, the groups' members included, with what its file section is.</summary>
    private static IEnumerable<(string owner, TemplateField field)> GameFields()
    {
        // The character template gets an empty builder, since only the fields are read and nothing
        // is spawned.
        var registry = LevelTemplates.Create(new SpawnTemplate("Character", _ => { }));
        var owners = registry.TemplateNames.Select(name => (name, registry.Find(name)!.Fields)).Append(("level", LevelSettings.Fields));
        foreach (var (owner, fields) in owners)
        {
            foreach (var field in fields)
            {
                // A group is listed itself and then its members, under an owner such as
                // "level.customLevelCamera".
                yield return (owner, field);
                if (field is TemplateGroupField group)
                {
                    foreach (var member in group.Fields)
                        yield return (owner + "." + group.Name, member);
                }
            }
        }
    }

    /// <summary>A value of <paramref name="type"/> other than <paramref name="current"/>, or none for a type the sweep does not make.</summary>
    private static object? OtherValue(Type type, object? current) => current switch
    {
        float f => f + 1.5f,
        int i => i + 1,
        bool b => !b,
        Vector2 v => v + new Vector2(1f, 2f),
        // A unit vector, so that a field that lands normalised lands unchanged.
        Vector3 v => Vector3.Normalize(v + new Vector3(1f, 2f, 3f)),
        _ when type == typeof(FloatCurve) => FloatCurve.Linear(0f, 0.25f, 1f, 0.75f),
        _ => null,
    };

    /// <summary>
    /// Vectors get a small tolerance, because normalising a unit vector again can change its last
    /// digits.
    /// </summary>
    private static bool Same(object value, object? landed) =>
        value is Vector3 v && landed is Vector3 l ? Vector3.Distance(v, l) < 1e-6f : Equals(value, landed);

    [Fact]
    public void Every_level_file_field_named_as_a_field_of_its_target_sets_that_field()
    {
        var swept = new List<string>();
        foreach (var (owner, field) in GameFields())
        {
            // Finds the type a field is bound to through its closed ITemplateBinding interface.
            // SingleOrDefault gives null for an unbound field and throws if a field had two
            // bindings.
            var binding = field.GetType().GetInterfaces()
                .SingleOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ITemplateBinding<>));
            if (binding is null)
                continue;
            var targetType = binding.GetGenericArguments()[0];
            var member = targetType.GetField(field.Name, BindingFlags.Public | BindingFlags.Instance);
            // Fields whose target has no public field of that name are left out of the sweep, as
            // there is no member to compare by name.
            if (member is null)
                continue;
            var target = Activator.CreateInstance(targetType)!;
            // Starting from the target's current value makes sure the new one differs, so a
            // binding that does nothing fails.
            var value = OtherValue(member.FieldType, member.GetValue(target));
            if (value is null)
                continue;
            var values = new TemplateValues();
            values.Set(field, value);

            // The target type is known only at run time, so Apply is called by reflection; the
            // object in nameof merely supplies the method's name.
            binding.GetMethod(nameof(ITemplateBinding<object>.Apply))!.Invoke(field, [target, values]);

            Assert.True(Same(value, member.GetValue(target)), $"{owner}: {field.Name} does not set {targetType.Name}.{member.Name}");
            swept.Add(owner + ": " + field.Name);
        }
        // The loop skips in silence, so a sweep that found nothing would pass. These names prove
        // that it reached plain settings, group members, curves and vectors.
        Assert.Contains("level: startingCharacters", swept);
        Assert.Contains("level.customLevelCamera: offsetMoveTime", swept);
        Assert.Contains("Bridge: bridgeFallSpeedCurve", swept);
        Assert.Contains("End Bounce: stackCameraOffsetZBaseValue", swept);
        Assert.Contains("Spinner: spinVector", swept);
        Assert.Contains("Pendulum: swingMax", swept);
    }
}
