namespace Kestor.Content.Levels;

/// <summary>The values a level file gives for one placed object or for the level itself.</summary>
public sealed class TemplateValues
{
    private readonly Dictionary<TemplateField, object?> values = [];

    /// <summary>The file's value, or the field's default when the file leaves it out.</summary>
    public T Get<T>(TemplateField<T> field) => values.TryGetValue(field, out var value) ? (T)value! : field.Default;

    /// <summary>The file's value, if it gives one.</summary>
    public bool TryGet<T>(TemplateField<T> field, out T value)
    {
        bool given = values.TryGetValue(field, out var boxed);
        value = given ? (T)boxed! : field.Default;
        return given;
    }

    public bool Has(TemplateField field) => values.ContainsKey(field);

    /// <summary>The members the file gives a group field, if it gives the group.</summary>
    public bool TryGetGroup(TemplateGroupField field, out TemplateValues members)
    {
        bool given = values.TryGetValue(field, out var boxed);
        members = given ? (TemplateValues)boxed! : new TemplateValues();
        return given;
    }

    public TemplateValues With<T>(TemplateField<T> field, T value)
    {
        values[field] = value;
        return this;
    }

    /// <summary>
    /// Sets on <paramref name="target"/> every one of <paramref name="fields"/> bound to an authored field of it: the
    /// file's value, or the field's default when the file leaves it out. Fields bound to other targets are left to them.
    /// </summary>
    public void ApplyTo<TTarget>(TTarget target, IEnumerable<TemplateField> fields)
    {
        foreach (var field in fields)
        {
            if (field is ITemplateBinding<TTarget> binding)
                binding.Apply(target, this);
        }
    }

    /// <summary>As <see cref="ApplyTo"/>, but only the values the file gives: the target keeps its own default for the rest.</summary>
    public void ApplyGivenTo<TTarget>(TTarget target, IEnumerable<TemplateField> fields)
    {
        foreach (var field in fields)
        {
            if (field is ITemplateBinding<TTarget> binding)
                binding.ApplyGiven(target, this);
        }
    }

    internal void Set(TemplateField field, object? value) => values[field] = value;
}
