namespace Tidemech.Content.Templates.Behaviours;

/// <summary>The robot's contacts with the water volumes of one level layout, counted together.</summary>
public sealed class WaterContacts
{
    public int Count { get; internal set; }
}
