using Tidemech.Platform.Engine;

namespace Tidemech.Game.State;

/// <summary>
/// The rule of the components the game keeps one of for the whole run: the first to be created
/// becomes the shared instance and survives every scene load; a later one, while the first lives,
/// destroys its own object.
/// </summary>
public static class KeptInstance
{
    /// <summary>Makes <paramref name="self"/> the shared instance, or destroys its object; true when it is the one kept.</summary>
    public static bool Claim<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (instance != null && instance != self && !instance.IsDestroyed)
        {
            self.Destroy(self.Object);
            return false;
        }

        instance = self;
        self.Scene.KeepAcrossLoads(self.Object);
        return true;
    }
}
