using Kestor.Platform;
using Kestor.Platform.Services;

namespace Kestor.Presentation;

/// <summary>
/// A colour theme of the scene: for every role the shared materials and the colours to write into them,
/// and the scene's fog colour. A profile without a full set of roles is filled from its default profile.
/// </summary>
public sealed class ColorProfile
{
    /// <summary>The roles of the scene's shared materials; a profile holds one record per role, in this order.</summary>
    public enum MaterialName
    {
        BackgroundUnlit = 0,
        CharacterCollected = 1,
        CharacterWaiting = 2,
        Helper = 3,
        Highlight = 4,
        ObstacleDanger = 5,
        ObstacleStatic = 6,
        Road = 7,
        Sign = 8,
        Skybox = 9,
    }

    /// <summary>How many roles there are: the number of records of a complete profile.</summary>
    public static readonly int RoleCount = Enum.GetValues<MaterialName>().Length;

    public ThemedMaterial[]? themedMaterials;
    public Rgba fogColor = new(0.4588f, 0.6941f, 0.9058f, 1f);
    public ColorProfile? defaultProfile;

    public ColorProfile(string inName)
    {
        name = inName;
    }

    /// <summary>The profile's name, as level files and the log name it.</summary>
    public string name { get; }

    /// <summary>
    /// Set-up of a profile just loaded or created: one that is not its own default and lacks a record per
    /// role gets a fresh set, each copied from its default profile's record of the same role (or white
    /// when it has no default).
    /// </summary>
    public void SetUp(ILog log)
    {
        if (defaultProfile == this)
            return;
        if (themedMaterials is not null && themedMaterials.Length == RoleCount)
            return;
        log.Info("ColorProfile " + name + " Set Up!");
        var records = new ThemedMaterial[RoleCount];
        var source = defaultProfile?.themedMaterials;
        for (int i = 0; i < RoleCount; i++)
        {
            var role = (MaterialName)i;
            records[i] = defaultProfile is null || source is null || i >= source.Length
                ? new ThemedMaterial(role)
                : new ThemedMaterial(role, source[i].materials, source[i].colorNames, source[i].colors);
        }
        themedMaterials = records;
    }

    public override string ToString() => name;
}
