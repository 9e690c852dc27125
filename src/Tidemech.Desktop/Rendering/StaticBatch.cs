using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>Every static prop of one colour and lighting mode merged into one mesh in world space.</summary>
internal readonly record struct StaticBatch(Mesh Mesh, Rgba Color, bool Unlit);
