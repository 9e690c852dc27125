namespace Tidemech.Platform.Particles;

/// <summary>Where particles are born: at the effect's position, or anywhere inside a sphere around it.</summary>
public enum EmissionShape
{
    Point,
    Sphere,
}
