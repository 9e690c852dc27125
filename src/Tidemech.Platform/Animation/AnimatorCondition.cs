namespace Tidemech.Platform.Animation;

/// <summary>What lets a transition fire: a boolean parameter having a value, or a trigger being set.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool IsTrigger, bool Value)
{
    public static AnimatorCondition Bool(string parameter, bool value) => new(parameter, false, value);

    public static AnimatorCondition Trigger(string parameter) => new(parameter, true, true);
}
