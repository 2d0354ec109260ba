using System.Numerics;
using Kestor.Platform;
using Raylib_cs;

namespace Kestor.Desktop;

/// <summary>
/// Draws the loaded scenes from the main camera: every active mesh, line, particle and world text,
/// lit and fogged, over a sky gradient. Instances of one mesh in one colour go out in one instanced
/// call, because the software renderer pays for every draw call and every vertex.
/// The game's world is left-handed; raylib's is not: the projection is mirrored here, once.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Frames between sweeps for meshes and emitters the game no longer uses.</summary>
    private const int PruneInterval = 120;

    private readonly LitShader shader = new();
    private readonly MeshCache meshes;
    private readonly ILog log;
    private readonly Dictionary<(int mesh, Rgba color, bool unlit), DrawBatch> batchByKey = [];
    private readonly List<DrawBatch> used = [];
    private readonly List<(int mesh, Rgba color, bool unlit)> unusedKeys = [];
    private readonly Stack<DrawBatch> spare = [];
    private readonly ParticleField particles = new();
    private readonly WorldTextDrawer texts;
    private int frame;
    private bool reportedShader;

    public SceneRenderer(GameFont font, ILog log)
    {
        this.log = log;
        meshes = new MeshCache(log);
        texts = new WorldTextDrawer(font);
    }

    /// <summary>Draw calls of the last frame, for the frame statistics.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Draws the world; <paramref name="deltaTime"/> is the game time that passed (0 while paused).</summary>
    public void Draw(Engine engine, float deltaTime, int width, int height)
    {
        frame++;
        var render = engine.Render;
        Raylib.ClearBackground(render.SkyColor.ToRaylib());
        Raylib.DrawRectangleGradientV(0, 0, width, height, render.SkyColor.ToRaylib(), render.FogColor.ToRaylib());
        particles.Advance(deltaTime);
        DrawCalls = 0;
        Instances = 0;
        var camera = engine.MainCamera;
        if (camera is null || width <= 0 || height <= 0)
            return;
        if (!shader.IsValid)
        {
            if (!reportedShader)
                log.Error("renderer: the lit shader did not build; the world is not drawn");
            reportedShader = true;
            return;
        }
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var up = camera.Transform.Up;
        float far = MathF.Min(camera.FarClip, render.FogEnd + 1f);
        var view = new ViewVolume(eye, camera.Transform.Right, up, forward, camera.FieldOfView, (float)width / height,
            camera.NearClip, far);
        Collect(engine, view);
        if (frame % PruneInterval == 0)
        {
            meshes.Prune(frame);
            particles.Prune();
        }

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        // Mirror x in view space so the game's +x lands on the right; the mirror reverses the
        // winding of every triangle, so the culled side is flipped with it.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
        shader.SetFrame(eye, render);
        DrawBatches();
        texts.Draw();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }

    private void Collect(Engine engine, in ViewVolume view)
    {
        texts.Clear();
        var box = meshes.Get(Platform.Mesh.Box, frame)!;
        float now = engine.Time.Now;
        var components = engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled:
                    AddMesh(r, view);
                    break;
                case LineRenderer l when l.IsActiveAndEnabled:
                    AddLine(l, box);
                    break;
                case ParticleEmitter e when e.IsActiveAndEnabled:
                    particles.Observe(e, now);
                    break;
                case WorldText t when t.IsActiveAndEnabled:
                    texts.Add(t);
                    break;
            }
        }
        foreach (ref readonly var p in particles.Live)
        {
            float size = p.DrawnSize;
            if (size <= 0f || !view.Sees(p.Position, size))
                continue;
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(p.Spin, p.Spin * 0.7f, 0f) *
                        Matrix4x4.CreateTranslation(p.Position);
            Batch(box, p.Color, unlit: false).Add(world);
        }
    }

    private void AddMesh(MeshRenderer renderer, in ViewVolume view)
    {
        var material = renderer.DrawnMaterial;
        var color = material.Color;
        if (color.a <= 0.003f)
            return;
        var gpu = meshes.Get(renderer.Mesh, frame);
        if (gpu is null)
            return;
        var world = renderer.Transform.LocalToWorld;
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        if (!view.Sees(world.Translation, gpu.Radius * scale))
            return;
        Batch(gpu, color, material.Unlit).Add(world);
    }

    /// <summary>A line is a thin unlit bar from one point to the other.</summary>
    private void AddLine(LineRenderer line, GpuMesh box)
    {
        var along = line.To - line.From;
        float length = along.Length();
        if (length < 1e-5f || line.Color.a <= 0.003f)
            return;
        var axis = along / length;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(side, axis));
        var z = Vector3.Cross(x, axis);
        var mid = (line.From + line.To) * 0.5f;
        float w = line.Width;
        var world = new Matrix4x4(
            x.X * w, x.Y * w, x.Z * w, 0,
            along.X, along.Y, along.Z, 0,
            z.X * w, z.Y * w, z.Z * w, 0,
            mid.X, mid.Y, mid.Z, 1);
        Batch(box, line.Color, unlit: true).Add(world);
    }

    private DrawBatch Batch(GpuMesh mesh, Rgba color, bool unlit)
    {
        var key = (mesh.Id, color, unlit);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new DrawBatch();
            batch.Reset(mesh, color, unlit);
            batchByKey[key] = batch;
        }
        if (batch.Count == 0)
        {
            used.Add(batch);
            batch.LastFrame = frame;
        }
        return batch;
    }

    private void DrawBatches()
    {
        used.Sort(static (a, b) => a.IsTransparent != b.IsTransparent
            ? a.IsTransparent.CompareTo(b.IsTransparent)
            : a.Mesh.Id.CompareTo(b.Mesh.Id));
        var material = shader.Material;
        foreach (var batch in used)
        {
            shader.SetDraw(batch.Color, batch.Unlit);
            Raylib.DrawMeshInstanced(batch.Mesh.Mesh, material, batch.Transforms, batch.Count);
            DrawCalls++;
            Instances += batch.Count;
            batch.Clear();
        }
        used.Clear();
        // Colours that fade or blend make a new batch every frame: let go of the ones not drawn.
        foreach (var (key, batch) in batchByKey)
        {
            if (batch.LastFrame != frame)
                unusedKeys.Add(key);
        }
        foreach (var key in unusedKeys)
        {
            spare.Push(batchByKey[key]);
            batchByKey.Remove(key);
        }
        unusedKeys.Clear();
    }
}
