namespace Tidemech.Content.Levels;

/// <summary>
/// The outcome of <see cref="LevelValidator.Validate"/>: every broken rule, and the targets that can
/// only be reached by swimming (allowed — the robot turns into a dolphin — but worth knowing).
/// </summary>
public sealed record LevelValidation(IReadOnlyList<LevelProblem> Problems, IReadOnlyList<LevelEntity> NeedWater)
{
    public bool IsValid => Problems.Count == 0;

    public override string ToString() =>
        IsValid ? "valid" : string.Join(Environment.NewLine, Problems.Select(p => p.ToString()));
}
