namespace Kestor.Platform;

/// <summary>
/// One scene of the build: a name and the code that fills a fresh copy of it. A refused scene (its content
/// could not be taken) keeps its place, so the scenes after it keep their build indices, but is never played.
/// </summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, bool Refused = false);
