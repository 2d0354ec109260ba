using Kestor.Content.Levels;

namespace Kestor.Content;

/// <summary>Everything a level file may place, by name. Each new kind of level content registers here.</summary>
public static class LevelTemplates
{
    public static TemplateRegistry Create()
    {
        var registry = new TemplateRegistry();
        registry.Register(RoadTemplate.Template);
        registry.Register(BlockTemplate.Template);
        return registry;
    }
}
