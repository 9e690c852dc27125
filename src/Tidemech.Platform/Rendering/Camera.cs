using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward axis. The renderer uses the first active camera on the object tagged "MainCamera", else the first active camera.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 1000f;
}
