using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward axis. The renderer uses the first active camera on the object tagged "MainCamera", else the first active camera.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 1000f;

    /// <summary>What the view is about (the robot's chest), round which renderers' <see cref="MeshRenderer.CutOut"/> opens; null: nothing is cut away.</summary>
    public System.Numerics.Vector3? Focus { get; set; }

    /// <summary>The radius round <see cref="Focus"/>, in world units, that a cut-out opens over.</summary>
    public float FocusRadius { get; set; } = 1.6f;
}
