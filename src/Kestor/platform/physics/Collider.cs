namespace Kestor.Platform;

/// <summary>Base of the shape components that take part in physics: contacts, triggers and casts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
