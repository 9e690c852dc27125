namespace Tidemech.Platform.Navigation;

/// <summary>Where a route search carried on a slice at a time stands after a slice.</summary>
public enum RouteSearchStatus
{
    /// <summary>Not finished: the budget ran out first.</summary>
    Searching,

    /// <summary>Finished with a route.</summary>
    Found,

    /// <summary>Finished without a route.</summary>
    NoRoute,
}
