using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>The look of one player model: its colours, its build and how many cannons it carries.</summary>
public sealed record RobotStyle(string Name, RobotFrame Frame, Rgba Primary, Rgba Secondary, float Bulk, float Height, bool TwinCannons);
