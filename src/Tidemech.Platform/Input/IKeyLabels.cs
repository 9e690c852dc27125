namespace Tidemech.Platform.Input;

/// <summary>
/// The names of the keys a front end has bound to the game's named keys ("w", "t", "transform",
/// ...), for help texts and on-screen hints; registered as a host service by a front end whose keys
/// can be rebound. <see cref="Version"/> changes whenever a binding does.
/// </summary>
public interface IKeyLabels
{
    int Version { get; }

    /// <summary>The key bound to a named key, as the player reads it ("W", "Q"), or null when that name is not bound here.</summary>
    string? Label(string name);
}
