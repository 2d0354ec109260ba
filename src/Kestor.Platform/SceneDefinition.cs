namespace Kestor.Platform;

/// <summary>One scene of the build: a name and the code that fills a fresh copy of it.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
