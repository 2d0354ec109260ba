namespace Kestor.Content.Levels;

/// <summary>A level-file value bound to an authored field of <typeparamref name="TTarget"/>.</summary>
public interface ITemplateBinding<in TTarget>
{
    /// <summary>Sets the file's value on <paramref name="target"/>, or the field's default when the file leaves it out.</summary>
    void Apply(TTarget target, TemplateValues values);

    /// <summary>Sets the file's value on <paramref name="target"/> only when the file gives one: else the target's own default stays.</summary>
    void ApplyGiven(TTarget target, TemplateValues values);
}
