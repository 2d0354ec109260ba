using System.Text.Json;

namespace Kestor.Content.Levels;

/// <summary>A level-file value of type <typeparamref name="T"/> with the default that holds when the file leaves it out.</summary>
public class TemplateField<T> : TemplateField
{
    /// <summary>Reads and checks one JSON value.</summary>
    public delegate bool Reader(JsonElement json, TemplateRegistry registry, out T value, out string error);

    private readonly Reader read;

    public TemplateField(string name, T defaultValue, bool required, Reader read)
        : base(name, required)
    {
        Default = defaultValue;
        this.read = read;
    }

    /// <summary>The same field as <paramref name="field"/>: name, default and checks.</summary>
    protected TemplateField(TemplateField<T> field)
        : this(field.Name, field.Default, field.Required, field.read)
    {
    }

    public T Default { get; }

    /// <summary>
    /// This field bound to the authored field of <typeparamref name="TTarget"/> it lands on: applying a level's values
    /// to a <typeparamref name="TTarget"/> then sets it through <paramref name="set"/>, with no assignment of its own.
    /// </summary>
    public TemplateField<T> Sets<TTarget>(Action<TTarget, T> set) => new BoundTemplateField<TTarget, T>(this, set);

    internal override bool TryRead(JsonElement json, TemplateRegistry registry, out object? value, out string error)
    {
        bool ok = read(json, registry, out var typed, out error);
        value = typed;
        return ok;
    }
}
