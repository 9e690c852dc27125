namespace Tidemech.Content.Worlds;

/// <summary>The generated worlds: free roam's two environments and the free drive's town.</summary>
public enum WorldKind
{
    Sunset,
    Snow,
    Town,
}
