using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes from the main camera: every active mesh, line, particle and world text,
/// lit and fogged, with shadows on the road, over a sky gradient. Instances of one mesh in one colour
/// go out in one instanced call, because the software renderer pays for every draw call and every vertex.
/// The game's world is left-handed; raylib's is not: the projection is mirrored here, once.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Frames between sweeps for meshes and emitters the game no longer uses.</summary>
    private const int PruneInterval = 120;

    /// <summary>Thickness of a flat particle as a share of its width: paper, seen edge on as a sliver.</summary>
    private const float FlatParticleThickness = 0.08f;

    /// <summary>Distance from the camera to the road it looks at in the standard framing (12.4 up at 29°).</summary>
    private const float StandardViewDistance = 26f;

    /// <summary>The furthest the fog is pushed back: beyond this even a tall tower may fade.</summary>
    private const float MaxFogPush = 300f;

    /// <summary>Height of the sky's blend from the horizon up, as a share of the screen.</summary>
    private const float SkyBand = 0.35f;

    /// <summary>Height the shadows fall on: just above the road's surface, which is at 0.</summary>
    private const float ShadowPlane = 0.015f;

    /// <summary>
    /// Width of the squares of road that figures standing over one another share a shadow in: half a
    /// character's slot, so neighbours in a row keep their own shadows and a column casts one.
    /// </summary>
    private const float ShadowCell = 0.6f;

    /// <summary>
    /// Below this many pixels per world unit (a figure about 55 pixels tall) a figure is drawn with its
    /// distant meshes, and below half of it with theirs: at those sizes the simpler limbs look the same, and a
    /// tall crowd is mostly that small.
    /// </summary>
    private const float DistantPixelsPerUnit = 28f;

    /// <summary>The alpha a shadowed pixel is marked with: the share of the road's own colour that stays.</summary>
    private static readonly Rgba ShadowMark = new(0f, 0f, 0f, 0.62f);

    /// <summary>The colour shadows lean to: a cool blue, so they read as shade rather than dirt.</summary>
    private static readonly Rgba ShadowTint = new(0.12f, 0.16f, 0.34f);

    private readonly LitShader shader = new();
    private readonly MeshCache meshes;
    private readonly ILog log;
    private readonly Dictionary<(int mesh, Rgba color, bool unlit), DrawBatch> batchByKey = [];
    private readonly List<DrawBatch> used = [];
    private readonly List<(int mesh, Rgba color, bool unlit)> unusedKeys = [];
    private readonly Stack<DrawBatch> spare = [];
    private readonly List<DrawBatch> shadowBatches = [];
    private readonly MeshSlots slots = new();
    private readonly List<(Vector3 min, Vector3 max)> figureBounds = [];
    private readonly Dictionary<(int x, int z), int> shadowCells = [];
    private readonly List<(Vector3 min, Vector3 max)> columnBounds = [];
    private readonly ParticleField particles = new();
    private readonly WorldTextDrawer texts;
    private Matrix4x4 shadowFlatten;
    private Vector3 shadowMin;
    private Vector3 shadowMax;
    private int screenHeight;
    private int frame;
    private int step;
    private float blend = 1f;
    private StepPose cameraPose = new();
    private Camera? keptCamera;
    private bool reportedShader;

    public SceneRenderer(GameFont font, ILog log)
    {
        this.log = log;
        meshes = new MeshCache(log);
        texts = new WorldTextDrawer(font);
    }

    /// <summary>
    /// Draws the world; <paramref name="deltaTime"/> is the game time that passed (0 while paused). With
    /// <paramref name="debugDraw"/>, the designer's drawings go over it, never hidden by what stands in front.
    /// </summary>
    public void Draw(Engine engine, float deltaTime, int width, int height, bool debugDraw = false, float blend = 1f)
    {
        frame++;
        step = engine.Time.FrameCount;
        this.blend = blend;
        var render = engine.Render;
        particles.Advance(deltaTime);
        var camera = engine.MainCamera;
        if (camera is null || width <= 0 || height <= 0 || !ShaderReady())
        {
            Raylib.ClearBackground(render.SkyColor.ToRaylib());
            DrawSky(render, width, height, height);
            return;
        }
        var cameraWorld = camera == keptCamera ? cameraPose.At(camera.Transform.LocalToWorld, step, blend) : camera.Transform.LocalToWorld;
        var eye = cameraWorld.Translation;
        var forward = Vector3.Normalize(new Vector3(cameraWorld.M31, cameraWorld.M32, cameraWorld.M33));
        var up = Vector3.Normalize(new Vector3(cameraWorld.M21, cameraWorld.M22, cameraWorld.M23));
        var right = Vector3.Normalize(new Vector3(cameraWorld.M11, cameraWorld.M12, cameraWorld.M13));
        float fogPushedBack = FogPushedBack(eye, forward);
        float far = MathF.Min(camera.FarClip, render.FogEnd + fogPushedBack + 1f);
        var view = new ViewVolume(eye, right, up, forward, camera.FieldOfView, (float)width / height,
            camera.NearClip, far);
        screenHeight = height;
        Collect(engine, view, render.LightDirection);
        if (frame % PruneInterval == 0)
        {
            meshes.Prune(frame);
            particles.Prune();
            slots.Prune();
        }

        // The sky first, opaque, over the fog colour the ground fades into: the world then covers it.
        Raylib.ClearBackground(render.FogColor.ToRaylib());
        float horizon = Horizon.Row(forward, camera.FieldOfView, height);
        DrawSky(render, width, height, horizon);
        var eyeCamera = new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective);
        Begin3D(eyeCamera, camera);
        shader.SetFrame(eye, render, fogPushedBack);
        DrawBatches(transparent: false);
        MarkShadows();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        int shadeTop = Horizon.HighestGroundRow(right, up, forward, camera.FieldOfView, (float)width / height, height);
        if (ShadowRows(view, height) is var (top, bottom))
            Shade(width, Math.Max(top, shadeTop), bottom);
        Begin3D(eyeCamera, camera);
        DrawBatches(transparent: true);
        texts.Draw();
        if (debugDraw)
            DrawDebug(engine.Debug);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        ReleaseUnusedBatches();
    }

    /// <summary>
    /// Notes where every drawn object and the camera stand, just before the game's step: the frames drawn until the
    /// next step show them between there and where that step puts them.
    /// </summary>
    public void KeepPoses(Engine engine)
    {
        int now = engine.Time.FrameCount;
        var drawn = engine.WorldDrawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] is MeshRenderer r && r.IsActiveAndEnabled)
                slots.Of(r).KeepPose(r.Transform.LocalToWorld, now);
        }
        keptCamera = engine.MainCamera;
        if (keptCamera is not null)
            cameraPose.Keep(keptCamera.Transform.LocalToWorld, now);
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }

    private static void DrawDebug(DebugDraw debug)
    {
        debug.Collect();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var lines = debug.Lines;
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawLine3D(lines[i].From, lines[i].To, lines[i].Color.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private bool ShaderReady()
    {
        if (shader.IsValid)
            return true;
        if (!reportedShader)
            log.Error("renderer: the lit shader did not build; the world is not drawn");
        reportedShader = true;
        return false;
    }

    /// <summary>
    /// raylib's view is right-handed: mirror x in view space so the game's +x lands on the right. The
    /// mirror reverses the winding of every triangle, so the culled side is flipped with it.
    /// </summary>
    private static void Begin3D(Camera3D eye, Camera camera)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(eye);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
    }

    private void Collect(Engine engine, in ViewVolume view, Vector3 lightDirection)
    {
        texts.Clear();
        shadowFlatten = ShadowOutline.FlattenOnto(ShadowPlane, lightDirection);
        shadowMin = new Vector3(float.MaxValue);
        shadowMax = new Vector3(float.MinValue);
        var box = meshes.Get(Platform.Rendering.Mesh.Box, frame)!;
        float now = engine.Time.Now;
        var drawn = engine.WorldDrawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            switch (drawn[i])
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
        AddFigureShadows();
        foreach (ref readonly var p in particles.Live)
        {
            float size = p.DrawnSize * ParticleField.NearCameraScale(view.Depth(p.Position));
            if (size <= 0f || !view.Sees(p.Position, size))
                continue;
            // A flat piece tumbles about all three axes, so it flashes as it turns, as paper confetti does.
            var world = p.Flat
                ? Matrix4x4.CreateScale(size, size * FlatParticleThickness, size) * Matrix4x4.CreateFromYawPitchRoll(p.Spin, p.Spin * 1.3f, p.Spin * 0.6f) *
                  Matrix4x4.CreateTranslation(p.Position)
                : Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(p.Spin, p.Spin * 0.7f, 0f) * Matrix4x4.CreateTranslation(p.Position);
            Batch(null, box, p.Color, unlit: p.Flat).Add(world);
        }
    }

    private void AddMesh(MeshRenderer renderer, in ViewVolume view)
    {
        var material = renderer.DrawnMaterial;
        var color = material.Color;
        if (color.a <= 0.003f)
            return;
        var slot = slots.Of(renderer);
        var mesh = renderer.Mesh;
        if (slot.Mesh != mesh || slot.Near is { Unloaded: true })
        {
            slot.Mesh = mesh;
            slot.Near = meshes.Get(mesh, frame);
            slot.Far = null;
        }
        var gpu = slot.Near;
        if (gpu is null)
            return;
        gpu.LastUsed = frame;
        var world = slot.PoseAt(renderer.Transform.LocalToWorld, step, blend);
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        if (!view.Sees(world.Translation, gpu.Radius * scale))
            return;
        var figure = slot.Figure;
        if (figure is not null && figure.Frame != frame)
        {
            figure.Frame = frame;
            figure.Bounds = -1;
            figure.Distance = DistanceOf(view.PixelsPerUnit(figure.Animator.Transform.LocalToWorld.Translation, screenHeight));
        }
        var drawn = gpu;
        if (mesh.Distant is not null || mesh.OmittedWhenDistant)
        {
            int distance = figure?.Distance ?? DistanceOf(view.PixelsPerUnit(world.Translation, screenHeight));
            if (distance > 0)
                drawn = Omitted(mesh, distance) ? null : FarOf(slot, mesh, distance) ?? gpu;
        }
        if (drawn is not null)
            Batch(slot, drawn, color, material.Unlit).Add(world);
        if (!renderer.CastShadows || material.Unlit || color.a < 0.5f || gpu.ShadowProxy is not { } proxy)
            return;
        if (figure is not null)
            GrowFigureBounds(figure, gpu, world);
        else if (world.M42 > ShadowPlane)
            AddShadow(proxy, gpu.ShadowLocal * world * shadowFlatten);
    }

    /// <summary>0 near, 1 distant, 2 smaller still.</summary>
    private static int DistanceOf(float pixelsPerUnit) =>
        pixelsPerUnit >= DistantPixelsPerUnit ? 0 : pixelsPerUnit >= DistantPixelsPerUnit * 0.5f ? 1 : 2;

    private static bool Omitted(Platform.Rendering.Mesh mesh, int distance) =>
        mesh.OmittedWhenDistant || (distance > 1 && mesh.Distant is { OmittedWhenDistant: true });

    /// <summary>The mesh drawn in place of <paramref name="mesh"/> this far off: its distant mesh, or that one's.</summary>
    private GpuMesh? FarOf(MeshSlot slot, Platform.Rendering.Mesh mesh, int distance)
    {
        if (slot.Far is null or { Unloaded: true } || slot.FarDistance != distance)
        {
            var far = mesh.Distant!;
            if (distance > 1 && far.Distant is not null)
                far = far.Distant;
            slot.Far = meshes.Get(far, frame);
            slot.FarDistance = distance;
        }
        if (slot.Far is { } found)
            found.LastUsed = frame;
        return slot.Far;
    }

    /// <summary>
    /// Widens the box round a figure's limbs by one limb. A figure casts one rounded shadow of that box:
    /// ten stand-ins per character would cost a crowd its frame rate.
    /// </summary>
    private void GrowFigureBounds(FigureSlot figure, GpuMesh gpu, in Matrix4x4 world)
    {
        var (centre, half) = WorldBox(gpu, world);
        if (figure.Bounds < 0)
        {
            figure.Bounds = figureBounds.Count;
            figureBounds.Add((centre - half, centre + half));
            return;
        }
        var (min, max) = figureBounds[figure.Bounds];
        figureBounds[figure.Bounds] = (Vector3.Min(min, centre - half), Vector3.Max(max, centre + half));
    }

    /// <summary>
    /// The figures' shadows: the shadow of an ellipsoid filling the box round the limbs of the figures that
    /// stand over one square of road. A tower casts one long shadow instead of one per figure stacked in it,
    /// which would each be drawn over the others and cost a tall crowd most of its frame.
    /// </summary>
    private void AddFigureShadows()
    {
        var proxy = meshes.FigureShadow;
        if (proxy is not null)
        {
            foreach (var (min, max) in figureBounds)
            {
                if (max.Y <= ShadowPlane)
                    continue;
                var centre = (min + max) * 0.5f;
                var cell = ((int)MathF.Floor(centre.X / ShadowCell), (int)MathF.Floor(centre.Z / ShadowCell));
                if (shadowCells.TryGetValue(cell, out int slot))
                {
                    var (cellMin, cellMax) = columnBounds[slot];
                    columnBounds[slot] = (Vector3.Min(cellMin, min), Vector3.Max(cellMax, max));
                }
                else
                {
                    shadowCells[cell] = columnBounds.Count;
                    columnBounds.Add((min, max));
                }
            }
            foreach (var (min, max) in columnBounds)
                AddShadow(proxy, ShadowOutline.OfEllipsoid(shadowFlatten, (min + max) * 0.5f, Vector3.Max(max - min, new Vector3(1e-3f)) * 0.5f));
        }
        figureBounds.Clear();
        shadowCells.Clear();
        columnBounds.Clear();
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
        Batch(null, box, line.Color, unlit: true).Add(world);
    }

    /// <summary>The batch of this mesh in this colour; <paramref name="slot"/> keeps the one a renderer went into last.</summary>
    private DrawBatch Batch(MeshSlot? slot, GpuMesh mesh, Rgba color, bool unlit)
    {
        var batch = slot?.Batch;
        if (batch is null || !batch.Holds(mesh, color, unlit))
        {
            var key = (mesh.Id, color, unlit);
            if (!batchByKey.TryGetValue(key, out batch))
            {
                batch = spare.Count > 0 ? spare.Pop() : new DrawBatch();
                batch.Reset(mesh, color, unlit);
                batchByKey[key] = batch;
            }
            if (slot is not null)
                slot.Batch = batch;
        }
        if (batch.Count == 0)
        {
            used.Add(batch);
            batch.LastFrame = frame;
        }
        return batch;
    }

    /// <summary>One shadow stand-in, placed by <paramref name="world"/>; the box round every shadow grows to hold it.</summary>
    private void AddShadow(GpuMesh proxy, in Matrix4x4 world)
    {
        ShadowBatch(proxy).Add(world);
        var (centre, half) = WorldBox(proxy, world);
        shadowMin = Vector3.Min(shadowMin, centre - half);
        shadowMax = Vector3.Max(shadowMax, centre + half);
    }

    /// <summary>The centre and half size of the upright box round a mesh's bounds placed by <paramref name="world"/>.</summary>
    private static (Vector3 centre, Vector3 half) WorldBox(GpuMesh gpu, in Matrix4x4 world)
    {
        var h = gpu.BoundsHalf;
        var half = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        return (Vector3.Transform(gpu.BoundsCentre, world), half);
    }

    /// <summary>
    /// The screen rows (from the top, the last one not included) the shadows fall on, with a pixel to spare; the
    /// whole screen when their box reaches behind the camera; none without shadows.
    /// </summary>
    private (int top, int bottom)? ShadowRows(in ViewVolume view, int height)
    {
        if (shadowMin.X > shadowMax.X)
            return null;
        float top = float.MaxValue;
        float bottom = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? shadowMin.X : shadowMax.X, (corner & 2) == 0 ? shadowMin.Y : shadowMax.Y,
                (corner & 4) == 0 ? shadowMin.Z : shadowMax.Z);
            if (view.Row(point, height) is not float row)
                return (0, height);
            top = MathF.Min(top, row);
            bottom = MathF.Max(bottom, row);
        }
        int from = (int)Math.Clamp(MathF.Floor(top) - 1f, 0f, height);
        int to = (int)Math.Clamp(MathF.Ceiling(bottom) + 1f, 0f, height);
        return to > from ? (from, to) : null;
    }

    private DrawBatch ShadowBatch(GpuMesh proxy)
    {
        foreach (var batch in shadowBatches)
        {
            if (batch.Mesh == proxy)
                return batch;
        }
        var fresh = new DrawBatch();
        fresh.Reset(proxy, ShadowMark, unlit: true);
        shadowBatches.Add(fresh);
        return fresh;
    }

    private void DrawBatches(bool transparent)
    {
        if (!transparent)
        {
            used.Sort(static (a, b) => a.IsTransparent != b.IsTransparent
                ? a.IsTransparent.CompareTo(b.IsTransparent)
                : a.Mesh.Id.CompareTo(b.Mesh.Id));
        }
        foreach (var batch in used)
        {
            if (batch.IsTransparent == transparent)
                Draw(batch);
        }
    }

    private void Draw(DrawBatch batch)
    {
        if (batch.Count == 0)
            return;
        shader.SetDraw(batch.Color, batch.Unlit);
        Raylib.DrawMeshInstanced(batch.Mesh.Mesh, shader.Material, batch.Transforms, batch.Count);
    }

    /// <summary>
    /// Writes the shadows into the alpha channel only: the flattened stand-ins set alpha to the shadow's
    /// mark wherever the road shows at the shadow plane, and keeping the smaller value means shadows that
    /// overlap (limbs of one figure, neighbours) darken the road once, not twice.
    /// </summary>
    private void MarkShadows()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactors(GlBlend.One, GlBlend.One, GlBlend.Min);
        Rlgl.SetBlendMode(BlendMode.Custom);
        foreach (var batch in shadowBatches)
        {
            Draw(batch);
            batch.Clear();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Darkens the marked pixels towards the shadow tint while doubling their alpha back to 1, in one pass over
    /// the rows from <paramref name="top"/> to <paramref name="bottom"/> only, where the shadows fall: the software
    /// renderer pays for every pixel of every pass. Without an alpha channel the screen reads alpha 1 everywhere:
    /// there are then no shadows.
    /// </summary>
    private static void Shade(int width, int top, int bottom)
    {
        if (bottom <= top)
            return;
        Rlgl.SetBlendFactorsSeparate(GlBlend.OneMinusDstAlpha, GlBlend.DstAlpha, GlBlend.DstAlpha, GlBlend.One, GlBlend.Add, GlBlend.Add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawRectangle(0, top, width, bottom - top, ShadowTint.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// The sky above the horizon: the sky colour turning to the fog colour over a band down to the horizon, where
    /// the fogged ground meets it without a seam. Below the horizon the screen is left as cleared, in the fog colour.
    /// </summary>
    private static void DrawSky(RenderSettings render, int width, int height, float horizon)
    {
        var sky = render.SkyColor.ToRaylib();
        var fog = render.FogColor.ToRaylib();
        int band = (int)(height * SkyBand);
        int bottom = (int)Math.Clamp(horizon, 0f, height);
        int top = bottom - band;
        if (top > 0)
            Raylib.DrawRectangle(0, 0, width, top, sky);
        Raylib.DrawRectangleGradientV(0, top, width, band, sky, fog);
    }

    /// <summary>
    /// How much further off the fog stands: by as much as the road in the middle of the view is further
    /// than in the standard framing. A camera pulled back for a tall tower keeps the crowd out of the fog.
    /// </summary>
    private static float FogPushedBack(Vector3 eye, Vector3 forward)
    {
        if (forward.Y >= -0.05f)
            return 0f;
        float toRoad = eye.Y / -forward.Y;
        return Math.Clamp(toRoad - StandardViewDistance, 0f, MaxFogPush);
    }

    /// <summary>Hands back the batches this frame did not draw: colours that fade make a new one each frame.</summary>
    private void ReleaseUnusedBatches()
    {
        foreach (var batch in used)
            batch.Clear();
        used.Clear();
        foreach (var (key, batch) in batchByKey)
        {
            if (batch.LastFrame != frame)
                unusedKeys.Add(key);
        }
        foreach (var key in unusedKeys)
        {
            var batch = batchByKey[key];
            batch.Released = true;
            spare.Push(batch);
            batchByKey.Remove(key);
        }
        unusedKeys.Clear();
    }
}
