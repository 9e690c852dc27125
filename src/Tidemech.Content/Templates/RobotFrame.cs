namespace Tidemech.Content.Templates;

/// <summary>The three robot builds; each has its own silhouette.</summary>
public enum RobotFrame
{
    /// <summary>Upright all-rounder: square shoulders, one long arm cannon, a backpack.</summary>
    Striker,

    /// <summary>Squat heavy: broad hull, sunken head, a gun pod on each shoulder, big fists.</summary>
    Breaker,

    /// <summary>Light scout: slim, long back-bent legs, a crest, a short arm gun.</summary>
    Runner,
}
