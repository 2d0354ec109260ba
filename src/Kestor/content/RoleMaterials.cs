using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;
using static Kestor.Presentation.ColorProfile;

namespace Kestor.Content;

/// <summary>
/// The scene's shared materials, one per colour role: every template draws its surfaces with the material of
/// their role, so that a colour profile written into a role recolours all of them in the same frame. Like any
/// of the game's assets they live as long as the game; a surface given its own colour by a level file keeps a
/// material of its own, outside the theme.
/// </summary>
public static class RoleMaterials
{
    /// <summary>Today's colours of the roles, in role order: what the materials carry before any profile.</summary>
    private static readonly Rgba[] BuiltInColors =
    [
        Rgba.FromBytes(120, 196, 104),
        Rgba.FromBytes(46, 150, 255),
        Rgba.FromBytes(205, 210, 218),
        Rgba.FromBytes(255, 255, 255),
        Rgba.FromBytes(255, 204, 0),
        Rgba.FromBytes(230, 62, 50),
        Rgba.FromBytes(196, 202, 222),
        new(0.36f, 0.38f, 0.43f),
        Rgba.FromBytes(32, 44, 80),
        new(0.55f, 0.80f, 0.98f),
    ];

    /// <summary>Today's fog: a pale sky blue that the far road fades into.</summary>
    private static readonly Rgba BuiltInFog = new(0.62f, 0.84f, 0.98f);

    private static readonly Material[] Materials = Create();

    public static Material BackgroundUnlit => Of(MaterialName.BackgroundUnlit);

    public static Material CharacterCollected => Of(MaterialName.CharacterCollected);

    public static Material CharacterWaiting => Of(MaterialName.CharacterWaiting);

    public static Material Helper => Of(MaterialName.Helper);

    public static Material Highlight => Of(MaterialName.Highlight);

    public static Material ObstacleDanger => Of(MaterialName.ObstacleDanger);

    public static Material ObstacleStatic => Of(MaterialName.ObstacleStatic);

    public static Material Road => Of(MaterialName.Road);

    public static Material Sign => Of(MaterialName.Sign);

    public static Material Skybox => Of(MaterialName.Skybox);

    public static Material Of(MaterialName role) => Materials[(int)role];

    /// <summary>The colour <paramref name="role"/> has before any profile: the default profile's.</summary>
    public static Rgba BuiltInColor(MaterialName role) => BuiltInColors[(int)role];

    /// <summary>A material of its own when the level file gives the object a colour; else the role's shared one.</summary>
    public static Material Own(string name, TemplateValues values, TemplateField<Rgba> color, Material role) =>
        values.TryGet(color, out var own) ? new Material(name, own) : role;

    /// <summary>The profile of today's colours, for a main scene built without the profile files.</summary>
    public static ColorProfile CreateDefaultProfile()
    {
        var profile = new ColorProfile("default") { fogColor = BuiltInFog };
        profile.defaultProfile = profile;
        var records = new ThemedMaterial[RoleCount];
        for (int i = 0; i < RoleCount; i++)
            records[i] = new ThemedMaterial((MaterialName)i, [Materials[i]], BuiltInColors[i]);
        profile.themedMaterials = records;
        return profile;
    }

    private static Material[] Create()
    {
        var materials = new Material[RoleCount];
        for (int i = 0; i < RoleCount; i++)
            materials[i] = new Material(((MaterialName)i).ToString(), BuiltInColors[i]);
        // The sky is painted behind everything without light or fog. The background's ground stays lit
        // and fogged all the same: drawn unlit it would end in a hard edge where the fog meets the sky.
        materials[(int)MaterialName.Skybox].Unlit = true;
        return materials;
    }
}
