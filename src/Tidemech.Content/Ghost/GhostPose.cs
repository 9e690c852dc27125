using System.Numerics;

namespace Tidemech.Content.Ghost;

/// <summary>
/// Where a run's robot stood at one moment of its mission: the mission seconds played so far (game
/// time while the clock ran), its place, its heading in degrees, whether it swam as the dolphin,
/// and the targets it had destroyed by then. The robot's limbs are not kept: the ghost's own gait
/// walks them from how it moves.
/// </summary>
public readonly record struct GhostPose(float Time, Vector3 Position, float Yaw, bool Dolphin, int Targets);
