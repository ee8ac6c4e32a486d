namespace Engine.Core;

/// <summary>A scene of the build: its name and the code that fills a fresh scene with its objects.</summary>
internal sealed record SceneDefinition(string Name, Action<Scene> Build);
