using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Course;

/// <summary>A designer's aid: a line across the road at each place a crowd running at <see cref="speed"/> reaches after each whole second.</summary>
public sealed class TimeMarkers : Component
{
    /// <summary>Half the length of a marker line, across the road.</summary>
    private const float HalfWidth = 10f;

    /// <summary>World units a second.</summary>
    public float speed;

    /// <summary>Where the crowd is at time 0.</summary>
    public float startZ;

    /// <summary>Number of markers.</summary>
    public int maxTime = 60;

    protected internal override void OnDrawGizmos(DebugDraw draw)
    {
        for (int i = 0; i < maxTime; i++)
        {
            float z = startZ + speed * i;
            draw.DrawLine(new Vector3(-HalfWidth, 0f, z), new Vector3(HalfWidth, 0f, z), Rgba.White);
        }
    }
}
