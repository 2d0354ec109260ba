using System.Numerics;

namespace Kestor.Platform.Rendering;

/// <summary>
/// The designer's drawings over the game: lines that components describe each frame in <see cref="Component.OnDrawGizmos"/>
/// (swing arcs, spawn boxes, time markers), and rays that stay up for some seconds. The window draws them when asked
/// to; the game never depends on them.
/// </summary>
public sealed class DebugDraw
{
    /// <summary>Straight pieces a wire circle is drawn with.</summary>
    private const int CircleSegments = 32;

    private readonly Engine engine;
    private readonly List<Line> lines = [];
    private readonly List<(Line line, float until)> lasting = [];

    internal DebugDraw(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>One straight line in world space.</summary>
    public readonly record struct Line(Vector3 From, Vector3 To, Rgba Color);

    /// <summary>What to draw this frame, after <see cref="Collect"/>.</summary>
    public IReadOnlyList<Line> Lines => lines;

    /// <summary>Asks every active component for its drawings and adds the rays still up.</summary>
    public void Collect()
    {
        lines.Clear();
        var components = engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsActiveAndEnabled)
                engine.Invoke(component, this, static (c, draw) => c.OnDrawGizmos(draw));
        }
        float now = engine.Time.Now;
        for (int i = lasting.Count - 1; i >= 0; i--)
        {
            if (lasting[i].until <= now)
                lasting.RemoveAt(i);
            else
                lines.Add(lasting[i].line);
        }
    }

    public void DrawLine(Vector3 from, Vector3 to, Rgba color) => lines.Add(new Line(from, to, color));

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (its length is the ray's), up for <paramref name="seconds"/> of game time.</summary>
    public void DrawRay(Vector3 origin, Vector3 direction, Rgba color, float seconds) =>
        lasting.Add((new Line(origin, origin + direction, color), engine.Time.Now + seconds));

    /// <summary>The twelve edges of the box between two corners.</summary>
    public void DrawWireBox(Vector3 min, Vector3 max, Rgba color)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                var from = Corner(min, max, axis, corner, 0f);
                var to = Corner(min, max, axis, corner, 1f);
                DrawLine(from, to, color);
            }
        }
    }

    /// <summary>The edges of the box of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public void DrawWireCube(Vector3 centre, Vector3 size, Rgba color) => DrawWireBox(centre - size * 0.5f, centre + size * 0.5f, color);

    /// <summary>Three circles round a sphere, one in each of the world's planes.</summary>
    public void DrawWireSphere(Vector3 centre, float radius, Rgba color)
    {
        DrawCircle(centre, Vector3.UnitX * radius, Vector3.UnitY * radius, color);
        DrawCircle(centre, Vector3.UnitY * radius, Vector3.UnitZ * radius, color);
        DrawCircle(centre, Vector3.UnitZ * radius, Vector3.UnitX * radius, color);
    }

    private void DrawCircle(Vector3 centre, Vector3 u, Vector3 v, Rgba color)
    {
        var last = centre + u;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * MathF.Tau / CircleSegments;
            var next = centre + u * MathF.Cos(angle) + v * MathF.Sin(angle);
            DrawLine(last, next, color);
            last = next;
        }
    }

    /// <summary>An end of one of the four edges along <paramref name="axis"/>: <paramref name="along"/> 0 at the min side, 1 at the max.</summary>
    private static Vector3 Corner(Vector3 min, Vector3 max, int axis, int corner, float along)
    {
        float a = (corner & 1) == 0 ? 0f : 1f;
        float b = (corner & 2) == 0 ? 0f : 1f;
        var t = axis switch
        {
            0 => new Vector3(along, a, b),
            1 => new Vector3(a, along, b),
            _ => new Vector3(a, b, along),
        };
        return min + (max - min) * t;
    }
}
