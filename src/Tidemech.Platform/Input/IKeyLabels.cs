namespace Tidemech.Platform.Input;

/// <summary>
/// The names of the keys and buttons a front end has bound to the game's named keys ("w", "t",
/// "transform", ...), for help texts and on-screen hints; registered as a host service by a front
/// end whose bindings can be changed. <see cref="Version"/> changes whenever a binding does.
/// </summary>
public interface IKeyLabels
{
    int Version { get; }

    /// <summary>The key bound to a named key, as the player reads it ("W", "Q"), or null when no key is bound to that name here.</summary>
    string? Label(string name);

    /// <summary>The mouse button bound to a named key ("Right mouse"), or null when none is.</summary>
    string? MouseLabel(string name) => null;

    /// <summary>The gamepad button bound to a named key ("RT", "Y"), or null when none is.</summary>
    string? PadLabel(string name) => null;
}
