namespace Tidemech.Platform.Navigation;

/// <summary>How a mover gets about, which decides the cells open to it (see <see cref="NavGrid"/>).</summary>
public enum NavPassage
{
    /// <summary>On the ground only: every blocking shape blocks, water volumes too.</summary>
    Walk,

    /// <summary>On the ground and through water: shapes on the water layer do not block.</summary>
    Swim,
}
