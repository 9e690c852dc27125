namespace Tidemech.Platform.Engine;

/// <summary>One scene of the scene list: its exact name and the builder that creates its objects.</summary>
/// <param name="Name">The scene's exact name, case and spaces included.</param>
/// <param name="Build">Creates the scene's objects when it loads.</param>
/// <param name="CapturesPointer">
/// Whether the scene is played with the view under the pointer: while its game time runs, a front
/// end with a mouse takes the pointer for turning the view (its dialogs freeze time and so get it
/// back), and a pause key works the scene's way out.
/// </param>
/// <param name="AttractBackdrop">
/// Whether a front end that draws may play the game's attract run behind the scene's UI while the
/// player leaves the scene alone; the scene's own state is never touched by it.
/// </param>
public sealed record SceneEntry(string Name, Action<Scene> Build, bool CapturesPointer = false, bool AttractBackdrop = false);
