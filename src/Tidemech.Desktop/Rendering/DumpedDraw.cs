using System.Numerics;
using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>One mesh draw of a frame as the renderer issued it: mesh, material, colour and model matrix.</summary>
internal readonly record struct DumpedDraw(Mesh Mesh, Material Material, Color Color, Matrix4x4 Model);
