using Tidemech.Platform.Engine;

namespace Tidemech.Game.State;

/// <summary>The names of templates the game's behaviours find the spawned copies of.</summary>
public static class TemplateNames
{
    /// <summary>
    /// The template a player shell's burst clears one copy of. No shot carries this name: the twin
    /// cannon's second shell is named otherwise, so a burst never clears it.
    /// </summary>
    public const string TwinSecondShell = "robot2fire1";

    /// <summary>What a spawned <see cref="TwinSecondShell"/> is named.</summary>
    public const string TwinSecondShellCopy = TwinSecondShell + Template.CopySuffix;
}
