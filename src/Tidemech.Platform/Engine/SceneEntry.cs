namespace Tidemech.Platform.Engine;

/// <summary>One scene of the scene list: its exact name and the builder that creates its objects.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);
