using Tidemech.Platform.Engine;

namespace Tidemech.Content.Ui;

/// <summary>
/// Marks its object as an objective of a kind: every <see cref="ObjectiveLayer"/> in the scene
/// draws a mark above it while the object is active, and none once it is destroyed or switched off.
/// </summary>
public sealed class ObjectiveMarker : Behaviour
{
    public ObjectiveKind Kind { get; set; }

    /// <summary>How far above the object's origin its mark floats, in world units.</summary>
    public float Height { get; set; } = 2.6f;

    // What a layer last found on the line from its camera: the layer, whether something solid
    // stood in the way, and the last frame of the layer's the mark was in its view.
    internal ObjectiveLayer? SightLayer { get; set; }

    internal bool SightBehind { get; set; }

    internal int SightInView { get; set; }

    /// <summary>Marks an object as an objective of a kind, its mark at the height that suits the kind.</summary>
    public static ObjectiveMarker Mark(SceneObject obj, ObjectiveKind kind)
    {
        ObjectiveMarker marker = obj.AddBehaviour<ObjectiveMarker>();
        marker.Kind = kind;
        marker.Height = kind switch
        {
            ObjectiveKind.Soldier => 2.6f,
            ObjectiveKind.TargetVehicle => 4.6f,
            _ => 3.2f,
        };
        return marker;
    }
}
