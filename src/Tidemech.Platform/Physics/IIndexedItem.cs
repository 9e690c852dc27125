namespace Tidemech.Platform.Physics;

/// <summary>An item of an <see cref="IndexedList{T}"/>: its place there, -1 while it is in none.</summary>
internal interface IIndexedItem
{
    int Index { get; set; }
}
