using Kestor.Content.Course;
using Kestor.Content.Levels;
using Kestor.Content.SetPieces;
using Kestor.Platform;

namespace Kestor.Content;

/// <summary>Everything a level file may place, by name. Each new kind of level content registers here.</summary>
public static class LevelTemplates
{
    /// <param name="character">The crowd's character template: placed, it is a character waiting to be collected.</param>
    public static TemplateRegistry Create(SpawnTemplate character)
    {
        var registry = new TemplateRegistry();
        registry.Register(RoadTemplate.Template);
        registry.Register(BlockTemplate.Template);
        registry.Register(DeadlyBlockTemplate.Template);
        registry.Register(ObstacleTemplate.Template);
        registry.Register(SpinnerTemplate.Template);
        registry.Register(PendulumTemplate.Template);
        registry.Register(ColorChangeTemplate.Template);
        registry.Register(BridgeTemplate.Template);
        registry.Register(LevelTemplate.FromSpawn(character, []));
        registry.RegisterCharacter(character);
        registry.Register(EndBounceTemplate.Template);
        registry.AddLevelRule(EndBounceTemplate.CheckLevel);
        registry.AddLevelRule(BridgeTemplate.CheckLevel);
        registry.AddLevelRule(LayoutLint.CheckLevel);
        return registry;
    }
}
