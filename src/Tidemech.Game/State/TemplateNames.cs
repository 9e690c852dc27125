using Tidemech.Platform.Engine;

namespace Tidemech.Game.State;

/// <summary>The names of templates the game's behaviours find the spawned copies of.</summary>
public static class TemplateNames
{
    /// <summary>The twin cannon's second shell, which flies with its partner and is cleared by the partner's burst.</summary>
    public const string TwinSecondShell = "robot2fire1";

    /// <summary>What a spawned <see cref="TwinSecondShell"/> is named.</summary>
    public const string TwinSecondShellCopy = TwinSecondShell + Template.CopySuffix;
}
