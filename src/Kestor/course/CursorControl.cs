using Kestor.Platform;

namespace Kestor.Course;

/// <summary>A placeholder the scenes carry for the cursor; it has no fields and does nothing.</summary>
public sealed class CursorControl : Component
{
}
