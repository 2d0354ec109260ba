/*
 * Builds the shader and material for the world's meshes and feeds them their uniforms. The
 * constructor compiles both sources, looks up the uniform locations and puts the shader into a
 * material. A frame then needs SetFrame once, followed by SetDraw before each draw whose colour or
 * unlit flag may differ. SetDraw remembers the last values sent and skips repeats, so these two
 * uniforms must be changed only through it.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Raylib_cs;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The one shader the world is drawn with: a sun and a sky fill, lit per vertex, and distance fog per pixel,
/// one colour per draw, positions taken from raylib's per-instance transforms so every draw can be instanced.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// mvp is applied after instanceTransform, so it must hold only view and projection. Ambient
    /// light scales with the normal's height: 0.8 facing down, 0.975 sideways, 1.15 facing up; the
    /// sun adds up to 0.62 and the sum is capped at 1.25. The 1e-8 floor avoids dividing by zero
    /// when an axis is scaled flat.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 ambientColor;
        out vec3 worldPosition;
        out vec3 light;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Rotation times scale: dividing by each axis's squared scale turns m into its inverse
            // transpose, which keeps normals upright on stretched shapes, for three dot products.
            vec3 scale2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            // Lit per vertex: the software renderer shades every pixel, and the shapes are small or flat.
            vec3 n = normalize(m * (vertexNormal / scale2));
            float sun = max(dot(n, -lightDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            light = unlit < 0.5 ? min(ambientColor * (0.8 + 0.35 * sky) + vec3(0.62) * sun, vec3(1.25)) : vec3(1.0);
            worldPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Fog eases in smoothly between the two ends of fogRange: with 20 and 60, a point at distance
    /// 30 is a quarter of the way and gets 0.0625 × 2.5, about 16% fog. The 0.001 floor keeps equal
    /// ends from dividing by zero. Fog leaves alpha alone.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec3 worldPosition;
        in vec3 light;
        uniform vec4 baseColor;
        uniform float unlit;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 color = baseColor.rgb * light;
            if (unlit < 0.5)
            {
                float fog = clamp((distance(worldPosition, viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            }
            finalColor = vec4(color, baseColor.a);
        }
        """;

    private readonly int baseColorLoc;
    private readonly int unlitLoc;
    private readonly int viewPositionLoc;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    /// <summary>
    /// Starts outside the normal colour range, so the first SetDraw uploads.
    /// </summary>
    private Rgba lastColor = new(-1, -1, -1, -1);
    private float lastUnlit = -1;

    public LitShader()
    {
        // A failed build does not throw: raylib hands back its default shader, which is why
        // IsValid compares ids.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib's instanced draw reads the per-instance matrix attribute from this slot. Locs is
        // a pointer, so the write reaches the shared table even through a copied struct.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        baseColorLoc = Raylib.GetShaderLocation(Shader, "baseColor");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        // The material now owns the shader, so Dispose unloads only the material; unloading the
        // shader as well would free it twice.
        Material = material;
    }

    public Shader Shader { get; }

    public Raylib_cs.Material Material { get; }

    /// <summary>False where the driver could not build the shader; the world is then not drawn.</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The frame's camera, sun and fog; <paramref name="fogPushedBack"/> moves the whole fog away from the camera.</summary>
    public void SetFrame(Vector3 viewPosition, RenderSettings render, float fogPushedBack)
    {
        Raylib.SetShaderValue(Shader, viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
        // The vertex shader's dot product needs unit length; a zero direction would normalize to
        // NaN.
        Raylib.SetShaderValue(Shader, lightDirectionLoc, Vector3.Normalize(render.LightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, Rgb(render.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, Rgb(render.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, Rgb(render.FogColor), ShaderUniformDataType.Vec3);
        // Both ends move by the same amount, so the fade keeps its width: 20 to 60 pushed back 15
        // becomes 35 to 75.
        Raylib.SetShaderValue(Shader, fogRangeLoc, new Vector2(render.FogStart + fogPushedBack, render.FogEnd + fogPushedBack),
            ShaderUniformDataType.Vec2);
        // Forgetting the last values makes the frame's first SetDraw upload both again.
        lastColor = new Rgba(-1, -1, -1, -1);
        lastUnlit = -1;
    }

    /// <summary>The colour of the next draw; unlit draws skip light and fog.</summary>
    public void SetDraw(Rgba color, bool unlit)
    {
        // Runs of draws in one colour cost a single upload.
        if (color != lastColor)
        {
            Raylib.SetShaderValue(Shader, baseColorLoc, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
            lastColor = color;
        }
        // The shaders test this float against 0.5.
        float flag = unlit ? 1f : 0f;
        if (flag != lastUnlit)
        {
            Raylib.SetShaderValue(Shader, unlitLoc, flag, ShaderUniformDataType.Float);
            lastUnlit = flag;
        }
    }

    /// <summary>Unloading the material frees its maps and, since it is not the default one, this shader.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);

    private static Vector3 Rgb(Rgba c) => new(c.r, c.g, c.b);
}
