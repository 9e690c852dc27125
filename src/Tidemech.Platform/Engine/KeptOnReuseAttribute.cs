namespace Tidemech.Platform.Engine;

/// <summary>
/// Marks a behaviour's field that holds a cache (a buffer sized once, whose contents no rule reads
/// until it is filled again): a reused template instance keeps it instead of taking back the value
/// its build gave it. Every other field returns to the build's value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
